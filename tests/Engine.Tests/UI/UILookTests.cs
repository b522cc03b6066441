using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A canvas's look summary is what a renderer keeping canvas pictures trusts: whatever changes
/// what a canvas shows must change its summary, and nothing else may (or it redraws for nothing).
/// </summary>
[Collection("World")]
public sealed class UILookTests
{
    /// <summary>A HUD canvas (a panel with a picture, a label with an outline, a bar in a mask, a group) beside an overlay canvas.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly UIWorld World = new();
        public readonly Canvas Hud, Overlay;
        public readonly RectTransform Panel;
        public readonly Image Icon, Bar, Popup;
        public readonly Text Label;
        public readonly Outline Outline;
        public readonly CanvasGroup Group;
        public readonly RectTransform Clip;

        public Fixture()
        {
            Hud = UIWorld.Canvas("Hud");
            Overlay = UIWorld.Canvas("Overlay", sortingOrder: 10);
            Panel = UIWorld.Rect("panel", Hud.Transform, new Vector2(0, 300), new Vector2(600, 200));
            Group = Panel.GameObject.AddComponent<CanvasGroup>();
            Icon = UIWorld.Box("icon", Panel, new Vector2(-200, 0), new Vector2(100, 100));
            Label = UIWorld.Rect("label", Panel, new Vector2(100, 0), new Vector2(300, 80)).GameObject.AddComponent<Text>();
            Label.Value = "6/60";
            Outline = Label.GameObject.AddComponent<Outline>();
            Clip = UIWorld.Rect("clip", Hud.Transform, new Vector2(0, -300), new Vector2(400, 60));
            Clip.GameObject.AddComponent<RectMask>();
            Bar = UIWorld.Box("bar", Clip, Vector2.Zero, new Vector2(400, 60));
            Bar.Type = ImageType.Filled;
            Bar.FillAmount = 0.5f;
            Popup = UIWorld.Box("popup", Overlay.Transform, Vector2.Zero, new Vector2(300, 300));
            World.Frame();
        }

        public ulong LookOf(Canvas canvas)
        {
            var items = UIDrawList.Build();
            int from = items.FindIndex(i => ReferenceEquals(i.SortingCanvas, canvas));
            int to = items.FindLastIndex(i => ReferenceEquals(i.SortingCanvas, canvas));
            return from < 0 ? 0 : UILook.Of(items, from, to - from + 1);
        }

        public void Dispose() => World.Dispose();
    }

    public static TheoryData<string> Changes =>
    [
        "move the panel", "scale the panel", "resize the icon", "icon colour", "icon tint", "icon sprite", "icon greyed",
        "icon rounded", "bar fill", "bar fill method", "label text", "label size", "label alignment", "outline colour",
        "outline off", "add a shadow", "group alpha", "hide the icon", "turn the icon off", "move the clip", "new graphic",
        "label to the back",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_to_what_a_canvas_shows_changes_its_look_and_only_its_own(string change)
    {
        using var f = new Fixture();
        ulong hud = f.LookOf(f.Hud), overlay = f.LookOf(f.Overlay);
        switch (change)
        {
            case "move the panel": f.Panel.AnchoredPosition += new Vector2(0, 1); break;
            case "scale the panel": f.Panel.LocalScale = new Vector3(1.05f, 1.05f, 1); break;
            case "resize the icon": f.Icon.RectTransform.SizeDelta = new Vector2(101, 100); break;
            case "icon colour": f.Icon.Color = new Color(1, 0.5f, 0.5f); break;
            case "icon tint": f.Icon.TintColor = new Color(0.8f, 0.8f, 0.8f); break;
            case "icon sprite": f.Icon.Sprite = new Sprite("coin", "Sprites/coin", 64, 64); break;
            case "icon greyed": f.Icon.Grey = true; break;
            case "icon rounded": f.Icon.RoundRadius = 0.2f; break;
            case "bar fill": f.Bar.FillAmount = 0.51f; break;
            case "bar fill method": f.Bar.FillMethod = FillMethod.Horizontal; break;
            case "label text": f.Label.Value = "7/60"; break;
            case "label size": f.Label.FontSize = 41; break;
            case "label alignment": f.Label.Alignment = TextAnchor.MiddleCenter; break;
            case "outline colour": f.Outline.EffectColor = Color.White; break;
            case "outline off": f.Outline.Enabled = false; break;
            case "add a shadow": f.Icon.GameObject.AddComponent<Shadow>(); break;
            case "group alpha": f.Group.Alpha = 0.9f; break;
            case "hide the icon": f.Icon.GameObject.SetActive(false); break;
            case "turn the icon off": f.Icon.Enabled = false; break;
            case "move the clip": f.Clip.AnchoredPosition += new Vector2(5, 0); break;
            case "new graphic": UIWorld.Box("extra", f.Panel, Vector2.Zero, new Vector2(10, 10)); break;
            case "label to the back": f.Label.Transform.SetAsFirstSibling(); break;
        }
        f.World.Frame();
        Assert.NotEqual(hud, f.LookOf(f.Hud));
        Assert.Equal(overlay, f.LookOf(f.Overlay));
    }

    [Fact]
    public void Frames_without_changes_and_values_set_to_what_they_were_keep_the_look()
    {
        using var f = new Fixture();
        ulong hud = f.LookOf(f.Hud), overlay = f.LookOf(f.Overlay);
        f.World.Frame(5);
        Assert.Equal(hud, f.LookOf(f.Hud));

        // A script or a layout pass writing the same values again is no change.
        var at = f.Panel.AnchoredPosition;
        f.Panel.AnchoredPosition = at;
        f.Icon.Color = Color.White;
        f.Label.Value = new string("6/60".AsSpan());
        f.Bar.FillAmount = 0.5f;
        f.Group.Alpha = 1f;
        f.World.Frame();
        Assert.Equal(hud, f.LookOf(f.Hud));

        // A change to the overlay leaves the HUD alone, and changing back restores the overlay's look.
        f.Popup.Color = Color.Black;
        f.World.Frame();
        Assert.Equal(hud, f.LookOf(f.Hud));
        Assert.NotEqual(overlay, f.LookOf(f.Overlay));
        f.Popup.Color = Color.White;
        f.World.Frame();
        Assert.Equal(overlay, f.LookOf(f.Overlay));
    }
}
