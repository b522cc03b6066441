using Engine.Core;
namespace Engine.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3, Off = 4 }

/// <summary>
/// The one logger. Lines carry a channel ("Net", "Prefs", ...) so a viewer can filter them.
/// Sinks are swappable so tests can capture lines and the desktop can write a log file.
/// </summary>
public static class Log
{
    static Log() => Singletons.Register(() => MinimumLevel = LogLevel.Info);

    private static readonly object Gate = new();
    private static readonly WorldLocal<List<ILogSink>> Sinks = new(() => new List<ILogSink>());

    /// <summary>Lines below this level are dropped before reaching any sink.</summary>
    public static LogLevel MinimumLevel { get => s_minimumLevel.Value; set => s_minimumLevel.Value = value; }
    private static readonly WorldLocal<LogLevel> s_minimumLevel = new(() => LogLevel.Info);

    /// <summary>When false, nothing is logged at all (the game can switch the default logger off).</summary>
    public static bool Enabled { get => s_enabled.Value; set => s_enabled.Value = value; }
    private static readonly WorldLocal<bool> s_enabled = new(() => true);

    public static void AddSink(ILogSink sink) { lock (Gate) Sinks.Value.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (Gate) Sinks.Value.Remove(sink); }
    public static void ClearSinks() { lock (Gate) Sinks.Value.Clear(); }

    public static void Debug(string channel, string message) => Write(LogLevel.Debug, channel, message);
    public static void Info(string channel, string message) => Write(LogLevel.Info, channel, message);
    public static void Warning(string channel, string message) => Write(LogLevel.Warning, channel, message);
    public static void Error(string channel, string message) => Write(LogLevel.Error, channel, message);
    public static void Exception(string channel, Exception e, string? context = null) =>
        Write(LogLevel.Error, channel, context is null ? e.ToString() : $"{context}: {e}");

    public static void Write(LogLevel level, string channel, string message)
    {
        if (!Enabled || level < MinimumLevel) return;
        ILogSink[] sinks;
        lock (Gate) sinks = Sinks.Value.ToArray();
        foreach (var sink in sinks)
        {
            try { sink.Write(level, channel, message); }
            catch { /* a broken sink must not take the game down */ }
        }
    }
}
