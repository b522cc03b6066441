namespace Tumblewise.Desktop;

/// <summary>
/// Makes a request to stop (SIGTERM, Ctrl+C) end the process even when the frame loop hangs: the
/// loop is asked to quit, and when it has not returned within the grace time the process ends at
/// once. The store on disk is whole either way, since every save is an atomic replace; only what
/// changed since the last frame's save is gone.
/// </summary>
public sealed class QuitWatchdog : IDisposable
{
    private readonly TimeSpan _grace;
    private readonly Action<int> _exit;
    private readonly ManualResetEventSlim _returned = new();
    private int _armed;

    /// <summary>Exit code of a process ended by the watchdog (128 + SIGTERM, as the shell reports a killed process).</summary>
    public const int ExitCode = 143;

    public QuitWatchdog(TimeSpan grace, Action<int>? exit = null)
    {
        _grace = grace;
        _exit = exit ?? Environment.Exit;
    }

    /// <summary>Set once the watchdog's wait is over (the loop returned, or the process was ended).</summary>
    public ManualResetEventSlim Done { get; } = new();

    /// <summary>Starts the grace time; later calls do nothing.</summary>
    public void Arm()
    {
        if (Interlocked.Exchange(ref _armed, 1) == 1) return;
        var thread = new Thread(() =>
        {
            try
            {
                if (_returned.Wait(_grace)) return;
                // The log's errors reach the terminal too.
                Engine.Diagnostics.Log.Error("Desktop", $"the game did not stop within {_grace.TotalSeconds:0.#} s of the request to stop; ending it (the saved progress is whole)");
                _exit(ExitCode);
            }
            finally
            {
                Done.Set();
            }
        })
        { IsBackground = true, Name = "quit watchdog" };
        thread.Start();
    }

    /// <summary>The loop returned: nothing to end.</summary>
    public void Dispose() => _returned.Set();
}
