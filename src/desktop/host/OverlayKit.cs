using System.Numerics;
using Engine.Core;
using Engine.Resources;
using Engine.UI;

namespace Tumblewise.Desktop;

/// <summary>Small builders for the host's overlays: rectangles, images, labels and buttons in canvas units.</summary>
internal static class OverlayKit
{
    /// <summary>Above every layer of the game's interface.</summary>
    public const int SortingOrder = 30000;

    public static Color Hex(string hex) => Color.TryParse(hex, out var c) ? c : Color.White;

    /// <summary>A persistent full-screen canvas with a dimmed backdrop that swallows every touch.</summary>
    public static GameObject Root(string name, float dim)
    {
        var go = new GameObject(name, rect: true);
        GameObject.DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.OverrideSorting = true;
        var backdrop = Rect("Dim", go.Transform, Vector2.Zero, Vector2.Zero);
        backdrop.Stretch();
        var img = backdrop.GameObject.AddComponent<Image>();
        img.Sprite = Sprite("dim");
        img.Color = new Color(0.02f, 0.03f, 0.08f, dim);
        return go;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size) =>
        RectTransform.CreateCentered(name, parent, position, size);

    public static Image Image(string name, Transform parent, Vector2 position, Vector2 size, string? sprite, Color color, bool sliced = false, bool raycast = false)
    {
        var img = Rect(name, parent, position, size).GameObject.AddComponent<Image>();
        img.Sprite = sprite is null ? null : Sprite(sprite);
        img.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Text Label(string name, Transform parent, Vector2 position, Vector2 size, string value, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, bool shadow = false)
    {
        var text = Rect(name, parent, position, size).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.RaycastTarget = false;
        // Translations run longer than English: shrink to fit rather than spill.
        text.BestFit = true;
        text.MaxSize = fontSize;
        text.MinSize = Math.Max(10, fontSize / 2);
        if (shadow)
        {
            var s = text.GameObject.AddComponent<Shadow>();
            s.EffectColor = new Color(0, 0, 0, 0.45f);
            s.EffectDistance = new Vector2(0, -4);
        }
        return text;
    }

    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, string sprite, Action onClick, string? caption = null, int fontSize = 48)
    {
        var img = Image(name, parent, position, size, sprite, Color.White, sliced: caption is not null, raycast: true);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.OnClick.AddListener(onClick);
        if (caption is not null)
            Label("Text", img.Transform, new Vector2(0, 4), size, caption, fontSize, Color.White, bold: true, shadow: true);
        return button;
    }

    /// <summary>An advert's card over the backdrop: the "AD" badge, <paramref name="title"/> and a close button along its top.</summary>
    public static Transform AdCard(string name, Transform root, string title, Action close)
    {
        var card = Image(name, root, Vector2.Zero, new Vector2(960, 1480), "panel_dark", Color.White, sliced: true, raycast: true).Transform;
        var badge = Image("AdBadge", card, new Vector2(-340, 668), new Vector2(200, 64), "button_orange", Color.White, sliced: true).Transform;
        Label("Text", badge, new Vector2(0, 2), new Vector2(176, 56), Msg("ad_badge", "AD"), 36, Color.White, bold: true);
        Label("Title", card, new Vector2(0, 668), new Vector2(470, 70), title, 40, Hex("#C9D3F5"));
        Button("CloseBt", card, new Vector2(394, 654), new Vector2(112, 112), "close", close);
        return card;
    }

    /// <summary>The game's message in the player's language; <paramref name="fallback"/> while the table lacks it.</summary>
    public static string Msg(string key, string fallback, params object?[] args)
    {
        var text = args.Length == 0 ? Common.GameCore.ConfigMgr.Instance.GetMessage(key) : Common.GameCore.ConfigMgr.Instance.GetMessageFormat(key, args);
        return string.IsNullOrEmpty(text) ? string.Format(System.Globalization.CultureInfo.CurrentCulture, fallback, args) : text;
    }

    public static Sprite? Sprite(string name) => Resources.Load<Sprite>("Sprites/" + name);
}
