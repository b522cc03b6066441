using Engine.Core;

namespace Engine.Diagnostics;

/// <summary>One line kept by <see cref="LogHistory"/>: its number since start, wall time, level, channel and text.</summary>
public readonly record struct LogEntry(long Number, DateTime Time, LogLevel Level, string Channel, string Message);

/// <summary>
/// The last lines logged, oldest first, for the in-game log viewer: a ring of fixed capacity, so a
/// long session keeps a bounded amount. <see cref="Shared"/> is the one the game installs.
/// </summary>
public sealed class LogHistory : ILogSink
{
    public const int DefaultCapacity = 2000;

    private readonly object _gate = new();
    private readonly LogEntry[] _ring;
    private readonly SortedSet<string> _channels = new(StringComparer.Ordinal);
    private long _written;

    public LogHistory(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _ring = new LogEntry[capacity];
    }

    /// <summary>The history the running game keeps (installed as a sink by <see cref="Install"/>).</summary>
    public static LogHistory Shared { get; } = new();

    private static readonly WorldLocal<bool> _installed = new();

    /// <summary>Adds <see cref="Shared"/> to the logger's sinks once.</summary>
    public static void Install()
    {
        if (_installed.Value) return;
        _installed.Value = true;
        Log.AddSink(Shared);
    }

    public int Capacity => _ring.Length;

    /// <summary>Lines written since start; changes whenever a line arrives.</summary>
    public long Written { get { lock (_gate) return _written; } }

    public void Write(LogLevel level, string channel, string message)
    {
        var entry = new LogEntry(0, Engine.Time.Time.LocalNow, level, channel, message);
        lock (_gate)
        {
            _ring[_written % _ring.Length] = entry with { Number = _written + 1 };
            _written++;
            _channels.Add(channel);
        }
    }

    /// <summary>The channels seen so far, in character order.</summary>
    public IReadOnlyList<string> Channels { get { lock (_gate) return _channels.ToArray(); } }

    /// <summary>The kept lines at <paramref name="minimum"/> or above, of one channel (null: every channel), oldest first.</summary>
    public List<LogEntry> Lines(LogLevel minimum = LogLevel.Debug, string? channel = null)
    {
        lock (_gate)
        {
            long count = Math.Min(_written, _ring.Length);
            var list = new List<LogEntry>((int)count);
            for (long i = _written - count; i < _written; i++)
            {
                var e = _ring[i % _ring.Length];
                if (e.Level >= minimum && (channel is null || e.Channel == channel)) list.Add(e);
            }
            return list;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            Array.Clear(_ring);
            _written = 0;
            _channels.Clear();
        }
    }
}
