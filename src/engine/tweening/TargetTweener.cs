namespace Engine.Tweening;

/// <summary>
/// A value tween of a property of one object (a transform's position, an image's fill). It is killed
/// silently when that object is destroyed, and <see cref="Then()"/> continues with the same object.
/// </summary>
public sealed class TargetTweener<TTarget, TValue> : Tweener<TValue>
    where TTarget : class
    where TValue : struct
{
    internal TargetTweener(TweenSystem? system, TTarget subject, Func<TValue> getter, Action<TValue> setter, TValue end, float duration)
        : base(system, getter, setter, end, duration)
    {
        Subject = subject;
        Target = subject;
    }

    /// <summary>The object whose property is animated.</summary>
    public TTarget Subject { get; }

    /// <summary>
    /// Continues with the same object once this tween ends:
    /// <c>frame.ScaleTo(1.1f, 0.2f).Then().ScaleTo(1f, 0.05f)</c>. Both go into one sequence
    /// (<see cref="Tween.Root"/>), which can be eased, delayed, completed or killed as a whole.
    /// </summary>
    public TweenChain<TTarget> Then() => new(ChainSequence(), Subject);

    internal override bool IsTargetDead() => TweenTargets.IsDead(Subject) || base.IsTargetDead();

    internal override bool Matches(object key) => ReferenceEquals(Subject, key) || base.Matches(key);
}
