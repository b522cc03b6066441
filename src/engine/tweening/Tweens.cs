using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// The tweening front door on the current world: sequences, tweens of any property through a getter
/// and a setter, and kill and query calls by target or id. Without a running world a new tween is
/// inert (it logs a warning and does nothing) and the calls answer 0 or false.
/// </summary>
public static class Tweens
{
    public static Sequence Sequence() => new(TweenSystem.ForNewTween());

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) => Make(getter, setter, end, duration);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Make(getter, setter, end, duration);
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Make(getter, setter, end, duration);
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) => Make(getter, setter, end, duration);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Make(getter, setter, end, duration);

    /// <summary>A number running from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> every frame.</summary>
    public static Tweener<float> Virtual(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        float value = from;
        return Make(() => value, v => { value = v; onValue(v); }, to, duration);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (real seconds with <paramref name="unscaled"/>).</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool unscaled = false) =>
        Sequence().AppendInterval(delay).AppendCallback(callback).SetUpdate(unscaled);

    /// <summary>Kills the tweens of a target or id (and sequences holding one); the count killed.</summary>
    public static int Kill(object targetOrId, bool complete = false) => TweenSystem.CurrentOrNull()?.Kill(targetOrId, complete) ?? 0;

    public static int KillAll(bool complete = false) => TweenSystem.CurrentOrNull()?.KillAll(complete) ?? 0;
    public static int Complete(object targetOrId) => TweenSystem.CurrentOrNull()?.Complete(targetOrId) ?? 0;
    public static int Pause(object targetOrId) => TweenSystem.CurrentOrNull()?.Pause(targetOrId) ?? 0;
    public static int Play(object targetOrId) => TweenSystem.CurrentOrNull()?.Play(targetOrId) ?? 0;
    public static bool IsTweening(object targetOrId) => TweenSystem.CurrentOrNull()?.IsTweening(targetOrId) ?? false;

    /// <summary>Ease of new value tweens in the current world (out-quadratic unless changed).</summary>
    public static Ease DefaultEase
    {
        get => TweenSystem.CurrentOrNull()?.DefaultEase ?? Ease.OutQuad;
        set { if (TweenSystem.CurrentOrNull() is { } s) s.DefaultEase = value; }
    }

    /// <summary>Top-level tweens running now (not paused, not complete).</summary>
    public static int PlayingCount => TweenSystem.CurrentOrNull()?.PlayingCount ?? 0;

    /// <summary>Top-level tweens not yet killed.</summary>
    public static int ActiveCount => TweenSystem.CurrentOrNull()?.ActiveCount ?? 0;

    private static Tweener<T> Make<T>(Func<T> getter, Action<T> setter, T end, float duration) where T : struct =>
        new(TweenSystem.ForNewTween(), getter, setter, end, duration);
}
