using Engine.Diagnostics;

namespace Engine.Tweening;

/// <summary>
/// A tween of one value (a float, a vector, a colour) read and written through a getter and a
/// setter. The start value is read when the tween first plays, after its delay, so a tween queued
/// behind another in a sequence starts from where the earlier one left off.
/// </summary>
public class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenMath<T> _math;
    private readonly T _endArgument;
    private T _start;
    private T _end;
    private T _change;
    private bool _hasFrom;

    internal Tweener(TweenSystem? system, Func<T> getter, Action<T> setter, T end, float duration) : base(system)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _math = TweenMath<T>.Instance ?? throw new NotSupportedException($"values of type {typeof(T).Name} cannot be tweened");
        _endArgument = end;
        Duration = TweenSystem.SanitiseSeconds(duration, "duration");
        Ease = system?.DefaultEase ?? Ease.OutQuad;
    }

    /// <summary>The value the tween starts from (known once it has started, or set with From).</summary>
    public T StartValue => _start;

    /// <summary>The value the tween ends at (for a relative tween, known once it has started).</summary>
    public T EndValue => StartupDone ? _end : _endArgument;

    internal TweenShape Shape { get; set; }
    internal int Vibrato { get; set; } = 10;
    internal float Elasticity { get; set; } = 1f;

    /// <summary>Turns the end the caller asked for into the one travelled to (rotations take the short way).</summary>
    internal Func<T, T, T>? AdjustEnd { get; set; }

    /// <summary>Starts from <paramref name="value"/> instead of the current value; the value is set at once.</summary>
    internal void SetFrom(T value)
    {
        if (!CheckNotStarted("From")) return;
        _hasFrom = true;
        _start = value;
        if (IsActive) _setter(value);
    }

    protected private override void Startup()
    {
        if (!_hasFrom) _start = _getter();
        if (Shape == TweenShape.Punch)
        {
            _end = _start;
            _change = _endArgument;
            return;
        }
        if (IsRelative) _end = _math.Add(_start, _endArgument);
        else _end = AdjustEnd is { } adjust ? adjust(_start, _endArgument) : _endArgument;
        _change = _math.Subtract(_end, _start);
    }

    protected private override void ApplyCycle(int previousCycle, int cycle, double local)
    {
        float u = Duration > 0f ? (float)(local / Duration) : 1f;
        if (LoopType == LoopType.Yoyo && (cycle & 1) == 1) u = 1f - u;
        float e = EaseValue(u);
        if (Shape == TweenShape.Punch)
        {
            _setter(u >= 1f ? _start : _math.AddScaled(_start, _change, PunchCurve(e)));
            return;
        }
        if (LoopType == LoopType.Incremental && cycle > 0)
        {
            _setter(_math.AddScaled(_math.AddScaled(_start, _change, cycle), _change, e));
            return;
        }
        // The ends are set exactly, not recomputed through the change, so a move lands on its target.
        _setter(e == 0f ? _start : e == 1f ? _end : _math.AddScaled(_start, _change, e));
    }

    internal override void RewindSilently()
    {
        base.RewindSilently();
        if (!StartupDone) return;
        try { _setter(_start); }
        catch (Exception e) { Log.Exception("Tween", e, "rewinding a tween"); }
    }

    /// <summary>A swing out and back <see cref="Vibrato"/> times, dying away linearly to rest.</summary>
    private float PunchCurve(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        float s = MathF.Sin(t * Math.Max(1, Vibrato) * MathF.PI);
        if (s < 0f) s *= Elasticity;
        return s * (1f - t);
    }
}
