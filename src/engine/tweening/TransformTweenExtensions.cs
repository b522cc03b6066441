using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Tweens of a transform's position, scale and rotation.</summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves to a world position.</summary>
    public static TargetTweener<T, Vector3> MoveTo<T>(this T transform, Vector3 end, float duration) where T : Transform =>
        Make(transform, () => transform.Position, v => transform.Position = v, end, duration);

    public static TargetTweener<T, float> MoveXTo<T>(this T transform, float end, float duration) where T : Transform =>
        Make(transform, () => transform.Position.X, v => transform.Position = transform.Position with { X = v }, end, duration);

    public static TargetTweener<T, float> MoveYTo<T>(this T transform, float end, float duration) where T : Transform =>
        Make(transform, () => transform.Position.Y, v => transform.Position = transform.Position with { Y = v }, end, duration);

    public static TargetTweener<T, float> MoveZTo<T>(this T transform, float end, float duration) where T : Transform =>
        Make(transform, () => transform.Position.Z, v => transform.Position = transform.Position with { Z = v }, end, duration);

    /// <summary>Moves to a position in the parent's space.</summary>
    public static TargetTweener<T, Vector3> LocalMoveTo<T>(this T transform, Vector3 end, float duration) where T : Transform =>
        Make(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, end, duration);

    public static TargetTweener<T, float> LocalMoveXTo<T>(this T transform, float end, float duration) where T : Transform =>
        Make(transform, () => transform.LocalPosition.X, v => transform.LocalPosition = transform.LocalPosition with { X = v }, end, duration);

    public static TargetTweener<T, float> LocalMoveYTo<T>(this T transform, float end, float duration) where T : Transform =>
        Make(transform, () => transform.LocalPosition.Y, v => transform.LocalPosition = transform.LocalPosition with { Y = v }, end, duration);

    public static TargetTweener<T, float> LocalMoveZTo<T>(this T transform, float end, float duration) where T : Transform =>
        Make(transform, () => transform.LocalPosition.Z, v => transform.LocalPosition = transform.LocalPosition with { Z = v }, end, duration);

    /// <summary>Scales (local scale) to <paramref name="end"/>.</summary>
    public static TargetTweener<T, Vector3> ScaleTo<T>(this T transform, Vector3 end, float duration) where T : Transform =>
        Make(transform, () => transform.LocalScale, v => transform.LocalScale = v, end, duration);

    /// <summary>Scales every axis to <paramref name="end"/>.</summary>
    public static TargetTweener<T, Vector3> ScaleTo<T>(this T transform, float end, float duration) where T : Transform =>
        transform.ScaleTo(new Vector3(end), duration);

    /// <summary>Turns to world Euler angles in degrees.</summary>
    public static TargetTweener<T, Vector3> RotateTo<T>(this T transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        where T : Transform
    {
        var tween = Make(transform, () => transform.EulerAngles, v => transform.EulerAngles = v, endEuler, duration);
        if (mode == RotateMode.Fast) tween.AdjustEnd = ShortWay;
        return tween;
    }

    /// <summary>Turns to local Euler angles in degrees.</summary>
    public static TargetTweener<T, Vector3> LocalRotateTo<T>(this T transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        where T : Transform
    {
        var tween = Make(transform, () => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, endEuler, duration);
        if (mode == RotateMode.Fast) tween.AdjustEnd = ShortWay;
        return tween;
    }

    /// <summary>
    /// Punches the local scale by <paramref name="punch"/> and springs back: <paramref name="vibrato"/>
    /// swings (each out and back through rest), dying away to exactly the original scale.
    /// <paramref name="elasticity"/> 0..1 sizes the swings to the other side of rest.
    /// </summary>
    public static TargetTweener<T, Vector3> PunchScale<T>(this T transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        where T : Transform =>
        Punch(Make(transform, () => transform.LocalScale, v => transform.LocalScale = v, punch, duration), vibrato, elasticity);

    /// <summary>Punches the local position by <paramref name="punch"/> and springs back (see <see cref="PunchScale{T}"/>).</summary>
    public static TargetTweener<T, Vector3> PunchPosition<T>(this T transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        where T : Transform =>
        Punch(Make(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, punch, duration), vibrato, elasticity);

    internal static TargetTweener<TTarget, TValue> Make<TTarget, TValue>(TTarget subject, Func<TValue> getter, Action<TValue> setter, TValue end, float duration)
        where TTarget : class
        where TValue : struct
    {
        ArgumentNullException.ThrowIfNull(subject);
        return new TargetTweener<TTarget, TValue>(TweenSystem.ForNewTween(), subject, getter, setter, end, duration);
    }

    private static TargetTweener<T, Vector3> Punch<T>(TargetTweener<T, Vector3> tween, int vibrato, float elasticity) where T : Transform
    {
        tween.Shape = TweenShape.Punch;
        tween.Vibrato = Math.Max(1, vibrato);
        tween.Elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
        tween.Ease = Ease.Linear;
        return tween;
    }

    private static Vector3 ShortWay(Vector3 start, Vector3 end) => new(
        start.X + MathUtil.DeltaAngle(start.X, end.X),
        start.Y + MathUtil.DeltaAngle(start.Y, end.Y),
        start.Z + MathUtil.DeltaAngle(start.Z, end.Z));
}
