namespace Engine.Tweening;

/// <summary>
/// Fluent settings for any tween; each returns the tween itself with its own type, so a chain of
/// settings ends with the tween it began with. Timing settings (delay, loops) are refused, with a
/// warning, once the tween has started or has been placed in a sequence.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Waits this many seconds before playing (inside a sequence: a gap before the tween).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (tween.CheckNotSequenced("the delay") && tween.CheckNotStarted("the delay"))
            tween.Delay = TweenSystem.SanitiseSeconds(seconds, "delay");
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        tween.CustomEase = null;
        return tween;
    }

    /// <summary>A custom curve: progress 0..1 in, eased progress out (the ends are pinned to 0 and 1).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        tween.CustomEase = curve;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (-1: for ever; not inside a sequence).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (!tween.CheckNotSequenced("the loops") || !tween.CheckNotStarted("the loops")) return tween;
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = type;
        return tween;
    }

    /// <summary>With true, the tween follows unscaled time and keeps running under time scale 0.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    public static T SetTimeScale<T>(this T tween, float timeScale) where T : Tween
    {
        tween.TimeScale = timeScale;
        return tween;
    }

    /// <summary>With false, a completed tween stays alive at its end (it can be restarted) until killed.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Groups the tween under <paramref name="target"/> for kill and query calls; if it is a scene object or component, its destruction kills the tween.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Takes the end value as an offset from the start value (MoveTo becomes a move by).</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        if (tween.CheckNotStarted("relative mode")) tween.IsRelative = relative;
        return tween;
    }

    /// <summary>Called when the tween first plays, after its delay.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Called after every frame the tween renders.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Called at the end of every cycle of a looping tween.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>Called once when the tween reaches its end (also through Complete or Kill(true)).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Called when the tween is killed, by a call, by completing, or because its object was destroyed.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current value, which is set at once.</summary>
    public static Tweener<TValue> From<TValue>(this Tweener<TValue> tween, TValue value) where TValue : struct
    {
        tween.SetFrom(value);
        return tween;
    }

    /// <inheritdoc cref="From{TValue}(Tweener{TValue}, TValue)"/>
    public static TargetTweener<TTarget, TValue> From<TTarget, TValue>(this TargetTweener<TTarget, TValue> tween, TValue value)
        where TTarget : class
        where TValue : struct
    {
        tween.SetFrom(value);
        return tween;
    }
}
