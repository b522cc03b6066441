using System.Numerics;
using Engine.Core;
using static Tumblewise.Desktop.OverlayKit;

namespace Tumblewise.Desktop;

/// <summary>
/// The desktop's full-screen advert: a card over the game that stays until closed (the close
/// button or its call-to-action), then reports that it was shown and removes itself.
/// </summary>
public sealed class InterstitialOverlay : Behaviour
{
    public const string ObjectName = "DesktopInterstitial";

    private Action? _done;
    private readonly List<(RectTransform Rect, float Phase)> _pulsers = new();

    public bool Finished { get; private set; }

    public static InterstitialOverlay Show(Action done)
    {
        var root = Root(ObjectName, 0.72f);
        var overlay = root.AddComponent<InterstitialOverlay>();
        overlay._done = done;
        overlay.Build(root.Transform);
        return overlay;
    }

    private void Build(Transform root)
    {
        var card = AdCard("Ad", root, Msg("ad_advertisement", "Advertisement"), Close);

        var stage = Image("Stage", card, new Vector2(0, 150), new Vector2(880, 860), null, Hex("#8758F0"));
        stage.RoundRadius = 0.05f;
        var s = stage.Transform;
        Image("Glow", s, new Vector2(0, 40), new Vector2(760, 760), "circle", new Color(1, 1, 1, 0.12f));
        Image("Logo", s, new Vector2(0, 270), new Vector2(720, 225), "logo", Color.White);
        var chest = Image("Chest", s, new Vector2(0, -110), new Vector2(352, 320), "chest", Color.White).RectTransform;
        _pulsers.Add((chest, 0));
        string[] icons = { "coin", "gem", "gift", "cash" };
        Vector2[] spots = { new(-300, -20), new(300, -20), new(-290, -300), new(290, -300) };
        for (int i = 0; i < icons.Length; i++)
        {
            var size = icons[i] == "cash" ? new Vector2(176, 128) : new Vector2(128, 128);
            _pulsers.Add((Image($"Icon ({i})", s, spots[i], size, icons[i], Color.White).RectTransform, 1.3f * (i + 1)));
        }

        Label("Headline", card, new Vector2(0, -380), new Vector2(880, 90), Msg("ad_headline", "Drop, multiply, fill the bottle!"), 52, Color.White, bold: true, shadow: true);
        Label("Sub", card, new Vector2(0, -460), new Vector2(880, 60), Msg("ad_sub", "New mazes every day"), 38, Hex("#C9D3F5"));
        Button("PlayBt", card, new Vector2(0, -590), new Vector2(560, 150), "button_green", Close, Msg("ad_play_now", "Play now"), 56);
    }

    protected override void Update()
    {
        float t = Engine.Time.Time.UnscaledTime;
        foreach (var (rect, phase) in _pulsers)
            rect.LocalScale = new Vector3(1f + 0.06f * MathF.Sin(t * 4f + phase));
    }

    public void Close()
    {
        if (Finished) return;
        Finished = true;
        Destroy(GameObject);
        var done = _done;
        _done = null;
        done?.Invoke();
    }
}
