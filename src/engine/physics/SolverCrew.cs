namespace Engine.Physics;

/// <summary>
/// Threads kept for the ball solver. Waking a pool thread costs tens of microseconds, about what a
/// whole phase of a step costs, so the crew's helpers are woken once at the start of a step and
/// spin, waiting for work, until its end; between steps they sleep. A job is one method that every
/// participant calls and that claims its own pieces of work, so a helper that comes late, or not at
/// all, changes only how long the job takes, never what it computes. One crew serves the process:
/// a step that finds it taken (another world stepping on another thread) runs on its own thread.
/// </summary>
internal sealed class SolverCrew
{
    public static readonly SolverCrew Shared = new();

    private const int MaxHelpers = 63;

    // Each helper sleeps on its own lock between steps and, when it wakes, wakes two more (helper i
    // wakes 2i + 1 and 2i + 2): the stepping thread pays for one wake-up, not one per helper, and
    // the last helper is up after a few wake-ups, not after all of them.
    private readonly object[] _beds = Enumerable.Range(0, MaxHelpers).Select(_ => new object()).ToArray();
    private int _started;
    private int _taken;
    private volatile bool _awake;
    private volatile int _steps;      // counts the crew's steps: a helper that sees a new one wakes its two
    private volatile int _wanted;
    private Action<int>? _job;
    private int _open;          // the running job's number, 0 between jobs
    private int _jobs;
    private int _inside;        // helpers inside the running job
    private volatile Exception? _fault;

    /// <summary>Takes the crew for one step with <paramref name="threads"/> participants (this thread among them); false when it is taken.</summary>
    public bool TryBegin(int threads)
    {
        if (threads < 2 || Interlocked.CompareExchange(ref _taken, 1, 0) != 0) return false;
        int helpers = Math.Min(threads - 1, MaxHelpers);
        for (; _started < helpers; _started++)
            new Thread(Serve) { IsBackground = true, Name = $"Ball solver {_started + 1}" }.Start(_started);
        _wanted = helpers;
        _fault = null;
        _steps++;
        _awake = true;
        WakeHelper(0);
        return true;
    }

    /// <summary>
    /// Runs <paramref name="job"/> here (as participant 0) and on every helper that is free (as
    /// participants 1 and on); returns when this thread's call and every helper's have returned.
    /// </summary>
    public void Run(Action<int> job)
    {
        _job = job;
        Volatile.Write(ref _open, ++_jobs);
        try
        {
            job(0);
        }
        finally
        {
            // A full fence between closing and counting (a plain store could pass the load): a
            // helper either is counted here or sees the job closed.
            Interlocked.Exchange(ref _open, 0);
            int turns = 0;
            while (Volatile.Read(ref _inside) != 0) Pause(ref turns);
            _job = null;
        }
        ThrowIfFaulted();
    }

    /// <summary>Sends the helpers back to sleep and frees the crew.</summary>
    public void End()
    {
        _awake = false;
        Volatile.Write(ref _taken, 0);
    }

    /// <summary>A helper's failure, raised on the stepping thread (the job's waits call this while they spin).</summary>
    public void ThrowIfFaulted()
    {
        if (_fault is { } fault) throw new InvalidOperationException("A ball solver thread failed.", fault);
    }

    /// <summary>
    /// One turn of a wait for another core: a pause, and now and then a yield to whatever else
    /// wants this core. (SpinWait backs off to long sleeps within microseconds, longer than the
    /// stages it would wait for.)
    /// </summary>
    public static void Pause(ref int turns)
    {
        if ((++turns & 1023) == 0) Thread.Yield();
        else Thread.SpinWait(1);
    }

    private void WakeHelper(int index)
    {
        if (index >= _wanted) return;
        var bed = _beds[index];
        lock (bed) Monitor.Pulse(bed);
    }

    private void Serve(object? state)
    {
        int index = (int)state!;
        int done = 0, step = 0, turns = 0;
        while (true)
        {
            if (!_awake || index >= _wanted)
            {
                var bed = _beds[index];
                lock (bed)
                    while (!_awake || index >= _wanted) Monitor.Wait(bed);
            }
            if (step != _steps)
            {
                step = _steps;
                WakeHelper(2 * index + 1);
                WakeHelper(2 * index + 2);
            }
            int job = Volatile.Read(ref _open);
            if (job == 0 || job == done)
            {
                Pause(ref turns);
                continue;
            }
            Interlocked.Increment(ref _inside);
            // Entered only while the job is still open: once it closes, its owner waits for those inside.
            if (Volatile.Read(ref _open) == job)
            {
                done = job;
                try
                {
                    _job!(index + 1);
                }
                catch (Exception e)
                {
                    _fault ??= e;
                }
            }
            Interlocked.Decrement(ref _inside);
        }
    }
}
