using Engine.Diagnostics;

namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Append places after everything so far, Join alongside the last
/// tween placed, Insert at a given time; a tween's delay becomes a gap before it. The sequence plays as
/// one tween: its delay, ease (over the whole timeline), loops, time scale and callbacks apply to all of
/// it, while the tweens inside keep their own eases. If an object animated inside is destroyed, the
/// whole sequence is killed. A sequence is linear by default, whatever the default ease.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private double _lastInsertTime;
    private double _lastLocal = -1d;
    private bool _rendering;

    internal Sequence(TweenSystem? system) : base(system)
    {
        Ease = Ease.Linear;
    }

    /// <summary>Number of tweens and callbacks placed.</summary>
    public int Count => _items.Count;

    // ---- building ----------------------------------------------------------------------------

    public Sequence Append(Tween tween) => Place(Duration, tween, first: false);

    /// <summary>Plays <paramref name="tween"/> at the same time as the tween placed last.</summary>
    public Sequence Join(Tween tween) => Place(_lastInsertTime, tween, first: false);

    public Sequence Insert(float atTime, Tween tween) =>
        Place(TweenSystem.SanitiseSeconds(atTime, "insert time"), tween, first: false);

    /// <summary>Places <paramref name="tween"/> at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanPlace(tween) || !CanShift()) return this;
        NormaliseLoops(tween);
        Shift(tween.Delay + tween.FullDurationExact);
        return Place(0d, tween, first: true);
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!CanChange()) return this;
        Duration += TweenSystem.SanitiseSeconds(seconds, "interval");
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (!CanChange() || !CanShift()) return this;
        Shift(TweenSystem.SanitiseSeconds(seconds, "interval"));
        return this;
    }

    public Sequence AppendCallback(Action callback) => PlaceCallback(Duration, callback, first: false);

    public Sequence InsertCallback(float atTime, Action callback) =>
        PlaceCallback(TweenSystem.SanitiseSeconds(atTime, "insert time"), callback, first: false);

    public Sequence PrependCallback(Action callback) => PlaceCallback(0d, callback, first: true);

    private Sequence Place(double at, Tween tween, bool first)
    {
        if (!CanPlace(tween)) return this;
        NormaliseLoops(tween);
        double start = at + tween.Delay;
        tween.Delay = 0f;
        tween.ParentSequence = this;
        double end = start + tween.FullDurationExact;
        Add(new Item(start, end, tween, null), first);
        _lastInsertTime = start;
        if (end > Duration) Duration = (float)end;
        return this;
    }

    private static void NormaliseLoops(Tween tween)
    {
        if (tween.Loops >= 0) return;
        Log.Warning("Tween", "an endless tween inside a sequence plays once");
        tween.Loops = 1;
    }

    private Sequence PlaceCallback(double at, Action callback, bool first)
    {
        if (callback is null) { Log.Error("Tween", "a sequence callback is missing"); return this; }
        if (!CanChange()) return this;
        Add(new Item(at, at, null, callback), first);
        if (at > Duration) Duration = (float)at;
        return this;
    }

    private void Add(Item item, bool first)
    {
        // Kept in start order, stable: what was placed first at a time runs first at it.
        int i = first ? 0 : _items.Count;
        if (!first) while (i > 0 && _items[i - 1].Start > item.Start) i--;
        _items.Insert(i, item);
    }

    private void Shift(double by)
    {
        if (by <= 0d) return;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            _items[i] = it with { Start = it.Start + by, End = it.End + by };
        }
        _lastInsertTime += by;
        Duration = (float)(Duration + by);
    }

    private bool CanChange()
    {
        if (System is null) return false;
        if (!IsActive || IsComplete) { Log.Error("Tween", "a sequence that is over cannot take more"); return false; }
        if (ParentSequence is not null) { Log.Error("Tween", "a sequence inside another sequence cannot change"); return false; }
        if (_rendering) { Log.Error("Tween", "a sequence cannot change while it plays a step"); return false; }
        return true;
    }

    private bool CanShift()
    {
        if (IsUntouched) return true;
        Log.Error("Tween", "a sequence that has started cannot take anything at its front");
        return false;
    }

    private bool CanPlace(Tween? tween)
    {
        if (tween is null) { Log.Error("Tween", "a sequence was given no tween"); return false; }
        if (!CanChange()) return false;
        if (tween.System is null) return false;
        string? problem =
            tween.System != System ? "belongs to another world"
            : !tween.IsActive ? "has been killed"
            : tween.ParentSequence is not null ? "is already in a sequence"
            : ReferenceEquals(tween, this) || ReferenceEquals(tween, Root) ? "would contain itself"
            : !tween.IsUntouched ? "has already started"
            : null;
        if (problem is null) return true;
        Log.Error("Tween", $"a tween that {problem} cannot go into a sequence");
        return false;
    }

    // ---- playing -----------------------------------------------------------------------------

    protected private override void ApplyCycle(int previousCycle, int cycle, double local)
    {
        if (Duration <= 0f) { RenderTimeline(0d); return; }
        double target = TimelineAt(cycle, local);
        if (previousCycle < 0 || cycle == previousCycle) { RenderTimeline(target); return; }
        if (cycle < previousCycle)
        {
            RewindChildren();
            RenderTimeline(target);
            return;
        }
        // Finish the cycle we were in, play any skipped whole, then enter the new one.
        RenderTimeline(CycleEnd(previousCycle));
        int skipped = Math.Min(cycle - previousCycle - 1, 64);
        for (int c = cycle - skipped; c < cycle && IsActive; c++)
        {
            BeginCycle(c);
            RenderTimeline(CycleEnd(c));
        }
        if (!IsActive) return;
        BeginCycle(cycle);
        RenderTimeline(target);
    }

    private bool IsBackwardCycle(int cycle) => LoopType == LoopType.Yoyo && (cycle & 1) == 1;

    private double CycleEnd(int cycle) => IsBackwardCycle(cycle) ? 0d : Duration;

    private double TimelineAt(int cycle, double local)
    {
        float u = (float)(local / Duration);
        if (IsBackwardCycle(cycle)) u = 1f - u;
        float e = Math.Clamp(EaseValue(u), 0f, 1f);
        return e >= 1f ? Duration : (double)e * Duration;
    }

    private void BeginCycle(int cycle)
    {
        // A yoyo simply turns round; a restart puts everything back to its start first.
        if (LoopType == LoopType.Yoyo) return;
        RewindChildren();
    }

    private void RewindChildren()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
            if (_items[i].Tween is { StartupDone: true } t) t.RewindSilently();
        _lastLocal = -1d;
    }

    internal override void RewindSilently()
    {
        base.RewindSilently();
        RewindChildren();
    }

    /// <summary>Moves the timeline from where it was to <paramref name="t1"/>, rendering and firing what lies between.</summary>
    private void RenderTimeline(double t1)
    {
        double t0 = _lastLocal;
        _lastLocal = t1;
        _rendering = true;
        try
        {
            if (t1 >= t0)
            {
                for (int i = 0; i < _items.Count; i++)
                {
                    var it = _items[i];
                    if (it.Start > t1) break;
                    if (it.Callback is { } cb) { if (it.Start > t0) Fire(cb); }
                    else if (it.End >= t0) it.Tween!.Render(t1 - it.Start);
                    if (!IsActive) return;
                }
            }
            else
            {
                for (int i = _items.Count - 1; i >= 0; i--)
                {
                    var it = _items[i];
                    if (it.Start > t0) continue;
                    if (it.Callback is { } cb) { if (it.Start >= t1 && it.Start < t0) Fire(cb); }
                    else if (it.End >= t1) it.Tween!.Render(Math.Max(0d, t1 - it.Start));
                    if (!IsActive) return;
                }
            }
        }
        finally { _rendering = false; }
    }

    protected private override void OnKilled()
    {
        // The tweens inside die with their sequence, without callbacks of their own.
        foreach (var it in _items) it.Tween?.MarkKilledSilently();
    }

    internal override bool IsTargetDead()
    {
        if (base.IsTargetDead()) return true;
        foreach (var it in _items)
            if (it.Tween is { } t && t.IsTargetDead()) return true;
        return false;
    }

    internal override bool Matches(object key)
    {
        if (base.Matches(key)) return true;
        foreach (var it in _items)
            if (it.Tween is { } t && t.Matches(key)) return true;
        return false;
    }

    private readonly record struct Item(double Start, double End, Tween? Tween, Action? Callback);
}
