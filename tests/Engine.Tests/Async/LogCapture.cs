using Engine.Diagnostics;

namespace Engine.Tests.Async;

/// <summary>
/// Captures log lines for one test. The logger is process-wide and test classes run in parallel,
/// so by default only lines written on the creating thread are kept.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly int? _thread;
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Channel, string Message)> _lines = new();

    public LogCapture(bool currentThreadOnly = true)
    {
        _thread = currentThreadOnly ? Environment.CurrentManagedThreadId : null;
        Log.AddSink(this);
    }

    public IReadOnlyList<(LogLevel Level, string Channel, string Message)> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public void Write(LogLevel level, string channel, string message)
    {
        if (_thread is int t && t != Environment.CurrentManagedThreadId) return;
        lock (_gate) _lines.Add((level, channel, message));
    }

    public int Count(string fragment, LogLevel atLeast = LogLevel.Debug) =>
        Lines.Count(l => l.Level >= atLeast && l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveSink(this);
}
