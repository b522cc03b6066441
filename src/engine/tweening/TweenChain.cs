namespace Engine.Tweening;

/// <summary>
/// The sentence form of a sequence: each step plays after the previous one, on <see cref="Target"/>.
/// The creation methods (ScaleTo, MoveTo, FillTo, ...) exist on chains as they do on their objects and
/// return the new step's tween, whose own <c>Then()</c> continues the same sequence.
/// </summary>
public sealed class TweenChain<T> where T : class
{
    internal TweenChain(Sequence sequence, T target)
    {
        Sequence = sequence;
        Target = target;
    }

    /// <summary>The sequence holding every step so far.</summary>
    public Sequence Sequence { get; }

    public T Target { get; }

    /// <summary>Appends any tween as the next step and returns it.</summary>
    public TTween Append<TTween>(TTween tween) where TTween : Tween
    {
        Sequence.Append(tween);
        return tween;
    }

    /// <summary>Waits before the next step.</summary>
    public TweenChain<T> Interval(float seconds)
    {
        Sequence.AppendInterval(seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> at this point of the sequence.</summary>
    public TweenChain<T> Call(Action callback)
    {
        Sequence.AppendCallback(callback);
        return this;
    }
}
