using Engine.Diagnostics;
using Engine.Routines;

namespace Engine.Tweening;

/// <summary>
/// Something that changes over time: a value tween or a sequence of them. Configure it with the
/// fluent setters of <see cref="TweenExtensions"/> right after creating it; it starts playing at the
/// next tween update (late in the frame) and, unless <c>SetAutoKill(false)</c>, is killed when complete.
/// A tween inside a sequence is driven by that sequence: control calls on it act on the outermost one.
/// A routine can wait for a tween with <c>yield return tween</c>.
/// </summary>
public abstract class Tween : IYieldInstruction
{
    /// <summary>Positions this close to an end count as at it, so sums of frame times land exactly.</summary>
    internal const double Epsilon = 1e-5;

    private float _timeScale = 1f;
    private double _elapsedDelay;
    private bool _delayDone;
    private double _position;
    private int _cycle;
    private int _completedLoops;
    private bool _startupDone;
    private bool _rendered;
    private bool _startFired;
    private bool _complete;
    private bool _killed;
    private bool _paused;

    internal Tween(TweenSystem? system)
    {
        System = system;
        if (system is null) _killed = true;
        else system.Register(this);
    }

    /// <summary>The system that plays this tween; none for an inert tween made without a world.</summary>
    internal TweenSystem? System { get; }

    internal Sequence? ParentSequence { get; set; }

    internal Action? StartCallback, UpdateCallback, StepCompleteCallback, CompleteCallback, KillCallback;
    internal Func<float, float>? CustomEase;

    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration { get; internal set; }

    /// <summary>Seconds waited before the first cycle (folded into the position inside a sequence).</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of cycles; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; }

    /// <summary>True when the tween follows unscaled time, so it runs under time scale 0.</summary>
    public bool IsUnscaled { get; internal set; }

    public bool AutoKill { get; internal set; } = true;
    public bool IsRelative { get; internal set; }

    /// <summary>The object the tween belongs to: kill and query calls find it by this (or by <see cref="Id"/>).</summary>
    public object? Target { get; internal set; }

    public object? Id { get; internal set; }

    /// <summary>This tween's own speed factor on top of the clock it follows; 0 freezes it.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Seconds played, excluding the delay (across all cycles).</summary>
    public float Elapsed => (float)_position;

    public int CompletedLoops => _completedLoops;

    /// <summary>Duration × loops; infinite for endless loops; 0 for a tween without length.</summary>
    public float FullDuration => (float)FullDurationExact;

    internal double FullDurationExact =>
        Duration <= 0f ? 0d : Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    /// <summary>The sequence that drives this tween, if any.</summary>
    public Sequence? Parent => ParentSequence;

    /// <summary>The outermost sequence containing this tween, or the tween itself.</summary>
    public Tween Root
    {
        get
        {
            Tween t = this;
            while (t.ParentSequence is not null) t = t.ParentSequence;
            return t;
        }
    }

    /// <summary>False once killed (or for an inert tween made without a world).</summary>
    public bool IsActive => !_killed;

    public bool IsComplete => _complete;
    public bool IsPaused => Root._paused;
    public bool IsPlaying => IsActive && !Root._paused && !Root._complete;

    /// <summary>True once the tween has rendered its first frame (after any delay).</summary>
    public bool HasStarted => _rendered;

    internal bool IsPausedSelf => _paused;
    internal bool IsUntouched => !_rendered && _elapsedDelay <= 0d;

    bool IYieldInstruction.KeepWaiting => IsActive && !IsComplete;

    // ---- control ---------------------------------------------------------------------------

    /// <summary>Stops the tween for good. With <paramref name="complete"/>, it first jumps to its end (firing OnComplete).</summary>
    public void Kill(bool complete = false)
    {
        if (ParentSequence is not null) { Root.Kill(complete); return; }
        if (_killed) return;
        if (complete && !_complete) CompleteCore();
        KillCore();
    }

    /// <summary>Jumps to the end: end values are set and callbacks passed on the way fire, then OnComplete.</summary>
    public void Complete()
    {
        if (ParentSequence is not null) { Root.Complete(); return; }
        if (_killed || _complete) return;
        CompleteCore();
    }

    public void Pause()
    {
        if (ParentSequence is not null) { Root.Pause(); return; }
        _paused = true;
    }

    public void Play()
    {
        if (ParentSequence is not null) { Root.Play(); return; }
        _paused = false;
    }

    /// <summary>Back to the start (values and delay) and playing; for tweens kept alive with SetAutoKill(false).</summary>
    public void Restart()
    {
        if (ParentSequence is not null) { Root.Restart(); return; }
        if (_killed) return;
        RewindSilently();
        _elapsedDelay = 0d;
        _delayDone = false;
        _paused = false;
    }

    /// <summary>Continues with another object after this tween (see <see cref="TweenChain{T}"/>).</summary>
    public TweenChain<TNext> Then<TNext>(TNext target) where TNext : class =>
        new(ChainSequence(), target ?? throw new ArgumentNullException(nameof(target)));

    // ---- the clock ---------------------------------------------------------------------------

    /// <summary>One step of a top-level tween: the delay first, then the cycles.</summary>
    internal void Advance(double dt)
    {
        if (!_delayDone)
        {
            if (Delay > 0f)
            {
                _elapsedDelay += dt;
                if (_elapsedDelay < Delay - Epsilon) return;
                dt = Math.Max(0d, _elapsedDelay - Delay);
                _elapsedDelay = Delay;
            }
            _delayDone = true;
        }
        if (_complete) return;
        Render(_position + dt);
    }

    /// <summary>Shows the tween at a position (seconds past the delay) and fires what that passes.</summary>
    internal void Render(double position)
    {
        if (_killed) return;
        if (!_startupDone)
        {
            _startupDone = true;
            Startup();
        }
        double full = FullDurationExact;
        if (position >= full - Epsilon) position = full;
        if (position < 0d) position = 0d;
        bool first = !_rendered;
        _rendered = true;
        _position = position;

        int cycle;
        double local;
        if (Duration <= 0f) { cycle = Loops > 0 ? Loops - 1 : 0; local = 0d; }
        else if (position >= full) { cycle = Loops - 1; local = Duration; }
        else
        {
            cycle = (int)Math.Min(int.MaxValue - 1, Math.Floor(position / Duration));
            local = Math.Max(0d, position - (double)cycle * Duration);
        }
        int previousCycle = first ? -1 : _cycle;
        _cycle = cycle;

        if (!_startFired)
        {
            _startFired = true;
            Fire(StartCallback);
            if (_killed) return;
        }
        ApplyCycle(previousCycle, cycle, local);
        if (_killed) return;
        Fire(UpdateCallback);
        if (_killed) return;

        bool done = position >= full;
        int completed = done ? Math.Max(1, Loops) : cycle;
        if (completed > _completedLoops)
        {
            int steps = Math.Min(completed - _completedLoops, 100);
            _completedLoops = completed;
            for (int i = 0; i < steps && !_killed; i++) Fire(StepCompleteCallback);
            if (_killed) return;
        }
        else _completedLoops = completed;

        if (done && !_complete)
        {
            _complete = true;
            Fire(CompleteCallback);
            if (ParentSequence is null && AutoKill) KillCore();
        }
        else if (!done) _complete = false;
    }

    private void CompleteCore()
    {
        _delayDone = true;
        _elapsedDelay = Delay;
        // An endless tween completes at the end of the cycle it is in.
        if (Loops < 0) Loops = _cycle + 1;
        Render(FullDurationExact);
    }

    internal void KillCore()
    {
        if (_killed) return;
        MarkKilledSilently();
        Fire(KillCallback);
    }

    /// <summary>Killed without callbacks: world teardown, or the sequence this is in was killed.</summary>
    internal void MarkKilledSilently()
    {
        if (_killed) return;
        _killed = true;
        OnKilled();
    }

    /// <summary>Back to position 0 without firing anything; values return to their start.</summary>
    internal virtual void RewindSilently()
    {
        _position = 0d;
        _cycle = 0;
        _completedLoops = 0;
        _complete = false;
    }

    internal bool StartupDone => _startupDone;

    /// <summary>The sequence a continuation goes into (see <see cref="Then{TNext}"/>).</summary>
    internal Sequence ChainSequence()
    {
        if (ParentSequence is not null) return (Sequence)Root;
        if (this is Sequence own && !_killed && !_complete) return own;
        var seq = new Sequence(System);
        if (System is null) return seq;
        if (!_killed && IsUntouched)
        {
            seq.Append(this);
            return seq;
        }
        // Already running (or over): the continuation waits for the time this one has left.
        double left = _killed ? 0d : Math.Max(0d, Delay - _elapsedDelay) + (FullDurationExact - _position);
        if (double.IsInfinity(left))
        {
            Log.Warning("Tween", "a continuation of an endless tween starts at once");
            left = 0d;
        }
        if (left > 0d) seq.AppendInterval((float)left);
        return seq;
    }

    // ---- for the kinds of tween --------------------------------------------------------------

    /// <summary>Runs once, when the tween is first rendered: value tweens read their start here.</summary>
    protected private virtual void Startup() { }

    /// <summary>Applies cycle <paramref name="cycle"/> at <paramref name="local"/> seconds into it.</summary>
    protected private abstract void ApplyCycle(int previousCycle, int cycle, double local);

    protected private virtual void OnKilled() { }

    /// <summary>True when what the tween animates has been destroyed.</summary>
    internal virtual bool IsTargetDead() => TweenTargets.IsDead(Target);

    /// <summary>True when kill and query calls for <paramref name="key"/> concern this tween.</summary>
    internal virtual bool Matches(object key) => Equals(Target, key) || Equals(Id, key);

    internal float EaseValue(float t) => CustomEase is { } f ? SafeCustomEase(f, t) : Easing.Evaluate(Ease, t);

    private static float SafeCustomEase(Func<float, float> f, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float v = f(t);
        return float.IsFinite(v) ? v : t;
    }

    protected private static void Fire(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception("Tween", e, "tween callback"); }
    }

    /// <summary>Settings that would move a tween already placed in a sequence are refused.</summary>
    internal bool CheckNotSequenced(string what)
    {
        if (ParentSequence is null) return true;
        Log.Warning("Tween", $"{what} of a tween inside a sequence is ignored");
        return false;
    }

    internal bool CheckNotStarted(string what)
    {
        if (IsUntouched) return true;
        Log.Warning("Tween", $"{what} of a tween that has started is ignored");
        return false;
    }
}
