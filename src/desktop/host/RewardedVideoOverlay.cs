using System.Numerics;
using Engine.Core;
using Engine.UI;
using static Tumblewise.Desktop.OverlayKit;

namespace Tumblewise.Desktop;

/// <summary>
/// The desktop's rewarded video: a card over the game with a short animated "video", a progress
/// bar and a countdown in real seconds. Watched to the end it reports true; the close button
/// before the end reports false. It reports once and then removes itself.
/// </summary>
public sealed class RewardedVideoOverlay : Behaviour
{
    public const string ObjectName = "DesktopRewardedVideo";

    private float _seconds = 5f;
    private float _elapsed;
    private Action<bool>? _done;
    private Image? _fill;
    private Text? _countdown;
    private readonly List<(RectTransform Rect, float BaseY, float Phase)> _bouncers = new();

    /// <summary>Real seconds watched so far.</summary>
    public float Elapsed => _elapsed;

    public float Seconds => _seconds;

    public bool Finished { get; private set; }

    public static RewardedVideoOverlay Show(float seconds, Action<bool> done)
    {
        var root = Root(ObjectName, 0.72f);
        var overlay = root.AddComponent<RewardedVideoOverlay>();
        overlay._seconds = Math.Max(0.1f, seconds);
        overlay._done = done;
        overlay.Build(root.Transform);
        overlay.Refresh();
        return overlay;
    }

    private void Build(Transform root)
    {
        var card = AdCard("Video", root, Msg("ad_sponsored_video", "Sponsored video"), () => Finish(false));

        var stage = Image("Stage", card, new Vector2(0, 130), new Vector2(880, 900), null, Hex("#2E84F0"));
        stage.RoundRadius = 0.05f;
        var s = stage.Transform;
        Image("Glow", s, new Vector2(0, 250), new Vector2(820, 380), "circle", new Color(1, 1, 1, 0.10f));
        Image("Logo", s, new Vector2(0, 250), new Vector2(720, 225), "logo", Color.White);
        Image("Floor", s, new Vector2(0, -330), new Vector2(700, 90), "circle", new Color(0.05f, 0.2f, 0.5f, 0.35f));
        string[] icons = { "ball", "coin", "ball", "cash", "ball" };
        for (int i = 0; i < icons.Length; i++)
        {
            var size = icons[i] == "cash" ? new Vector2(150, 110) : new Vector2(110, 110);
            var rt = Image($"Bounce ({i})", s, new Vector2(-320 + i * 160, -250), size, icons[i], Color.White).RectTransform;
            _bouncers.Add((rt, -250, i * 0.9f));
        }

        Label("Headline", card, new Vector2(0, -400), new Vector2(880, 100), Msg("ad_watch_to_end", "Watch to the end to earn your reward"), 46, Color.White, bold: true, shadow: true);
        var bar = Image("Progress", card, new Vector2(0, -520), new Vector2(820, 56), "progress_bg", Color.White, sliced: true).Transform;
        _fill = Image("Fill", bar, Vector2.Zero, new Vector2(820, 56), "progress_fill", Color.White);
        _fill.Type = ImageType.Filled;
        _fill.FillMethod = FillMethod.Horizontal;
        _fill.FillOrigin = 0;
        _countdown = Label("Countdown", card, new Vector2(0, -615), new Vector2(820, 70), "", 42, Hex("#FFD65C"), bold: true);
    }

    protected override void Update()
    {
        if (Finished) return;
        _elapsed = Math.Min(_seconds, _elapsed + Engine.Time.Time.UnscaledDeltaTime);
        Refresh();
        if (_elapsed >= _seconds) Finish(true);
    }

    private void Refresh()
    {
        if (_fill is not null) _fill.FillAmount = _elapsed / _seconds;
        if (_countdown is not null)
        {
            int left = (int)MathF.Ceiling(_seconds - _elapsed);
            _countdown.Value = left > 0 ? Msg("ad_reward_in", "Reward in {0} s", left) : Msg("ad_reward_earned", "Reward earned!");
        }
        float t = Engine.Time.Time.UnscaledTime;
        foreach (var (rect, baseY, phase) in _bouncers)
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, baseY + MathF.Abs(MathF.Sin(t * 3.2f + phase)) * 170f);
    }

    /// <summary>Ends the video: true when watched to the end. Later calls do nothing.</summary>
    public void Finish(bool watched)
    {
        if (Finished) return;
        Finished = true;
        Destroy(GameObject);
        var done = _done;
        _done = null;
        done?.Invoke(watched);
    }
}
