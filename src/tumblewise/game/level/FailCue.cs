using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;

namespace Tumblewise;

/// <summary>
/// The short sign of a lost level, shown over the maze until the level reloads: it pops in (a quick
/// swell past its size and back) and its words shake for a moment, on unscaled time.
/// </summary>
public sealed class FailCue : Behaviour
{
    /// <summary>The scene object's name under the level controller.</summary>
    public const string ObjectName = "FailCue";

    /// <summary>Seconds of the pop: a swell to <see cref="Overshoot"/>, then back to full size.</summary>
    public const float PopSeconds = 0.25f;

    public const float Overshoot = 1.12f;

    /// <summary>Seconds the words shake after the pop.</summary>
    public const float ShakeSeconds = 0.35f;

    /// <summary>Times a cue was shown in this process (the bot's summary reports it).</summary>
    public static int TimesShown { get => s_timesShown.Value; private set => s_timesShown.Value = value; }
    private static readonly WorldLocal<int> s_timesShown = new();

    /// <summary>The child that shakes (the words); none shakes nothing.</summary>
    public Transform? shake;

    private Vector3 _baseScale = Vector3.One;
    private Vector3 _shakeHome;
    private float _shownAt;
    private bool _told;

    protected override void Awake()
    {
        _baseScale = Transform.LocalScale;
        shake ??= Transform.Find("Text");
        if (shake is not null) _shakeHome = shake.LocalPosition;
    }

    protected override void OnEnable()
    {
        _shownAt = Engine.Time.Time.UnscaledTime;
        _told = false;
        TimesShown++;
        Pose(0f);
    }

    protected override void Update()
    {
        float t = Engine.Time.Time.UnscaledTime - _shownAt;
        Pose(t);
        if (_told || t < PopSeconds + ShakeSeconds) return;
        _told = true;
        Log.Info("Level", "fail cue shown");
    }

    /// <summary>How large the cue stands <paramref name="t"/> seconds after it was shown (share of its size).</summary>
    public static float ScaleAt(float t)
    {
        const float rise = PopSeconds * 0.6f;
        if (t <= 0f) return 0.3f;
        if (t < rise) return 0.3f + (Overshoot - 0.3f) * EaseOut(t / rise);
        if (t < PopSeconds) return Overshoot + (1f - Overshoot) * EaseOut((t - rise) / (PopSeconds - rise));
        return 1f;
    }

    private static float EaseOut(float x) => 1f - (1f - x) * (1f - x);

    private void Pose(float t)
    {
        Transform.LocalScale = _baseScale * ScaleAt(t);
        if (shake is null) return;
        float s = t - PopSeconds;
        float dx = s is > 0f and < ShakeSeconds ? MathF.Sin(s * 60f) * 0.18f * (1f - s / ShakeSeconds) : 0f;
        shake.LocalPosition = _shakeHome + new Vector3(dx, 0f, 0f);
    }
}
