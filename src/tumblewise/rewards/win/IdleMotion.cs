using System.Numerics;
using Engine.Core;

namespace Tumblewise.UI;

/// <summary>
/// Keeps a still picture alive while its view is open: turns it about the view axis (the rays behind
/// a reward) and lets it breathe (a slow swell and ease of its scale, the reward itself). Runs on
/// unscaled time, so a paused game does not freeze it; the motion starts from rest each time the
/// object is shown.
/// </summary>
public sealed class IdleMotion : Behaviour
{
    /// <summary>Degrees a second about the view axis; negative turns clockwise as seen.</summary>
    public float turnDegreesPerSecond;

    /// <summary>How far the scale swells above 1 (0.06 is six per cent); 0 keeps the size.</summary>
    public float breatheAmount;

    /// <summary>Seconds of one swell and ease.</summary>
    public float breathePeriod = 1.6f;

    private Vector3 _baseScale = Vector3.One;
    private float _startAngle;
    private float _startedAt;

    protected override void Awake()
    {
        _baseScale = Transform.LocalScale;
        _startAngle = Transform.LocalEulerAngles.Z;
    }

    protected override void OnEnable()
    {
        _startedAt = Engine.Time.Time.UnscaledTime;
        Apply(0f);
    }

    protected override void OnDisable() => Apply(0f);

    protected override void Update() => Apply(Engine.Time.Time.UnscaledTime - _startedAt);

    /// <summary>Poses the object as it stands <paramref name="seconds"/> after it was shown.</summary>
    public void Apply(float seconds)
    {
        if (turnDegreesPerSecond != 0f)
        {
            float angle = (_startAngle + turnDegreesPerSecond * seconds) % 360f;
            Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        }
        if (breatheAmount != 0f && breathePeriod > 0f)
        {
            // 0 at rest, 1 at the top of the swell: a smooth rise and fall with no jump at the start.
            float swell = 0.5f - 0.5f * MathF.Cos(seconds * MathF.Tau / breathePeriod);
            Transform.LocalScale = _baseScale * (1f + breatheAmount * swell);
        }
    }
}
