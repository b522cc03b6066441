using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Hosting;

/// <summary>Appends log lines to a file, flushed per line; the previous run's log is kept as .1.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private static readonly WorldLocal<FileLogSink?> _installed = new();
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    private FileLogSink(string path)
    {
        Path = path;
        if (File.Exists(path)) File.Copy(path, path + ".1", overwrite: true);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public string Path { get; }

    /// <summary>One file sink per process; installing again moves it.</summary>
    public static void Install(string path)
    {
        if (_installed.Value?.Path == path) return;
        if (_installed.Value is not null) { Log.RemoveSink(_installed.Value); _installed.Value.Dispose(); }
        try
        {
            _installed.Value = new FileLogSink(path);
            Log.AddSink(_installed.Value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _installed.Value = null; // logging to a file is a convenience; the game runs without it
        }
    }

    public void Write(LogLevel level, string channel, string message)
    {
#pragma warning disable RS0030 // log lines carry the wall time a person reads them by
        lock (_gate) _writer.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {level,-7} [{channel}] {message}");
#pragma warning restore RS0030
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}
