using Engine.Diagnostics;

namespace Engine.Hosting;

/// <summary>Appends log lines to a file, flushed per line; the previous run's log is kept as .1.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private static FileLogSink? _installed;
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
        if (_installed?.Path == path) return;
        if (_installed is not null) { Log.RemoveSink(_installed); _installed.Dispose(); }
        try
        {
            _installed = new FileLogSink(path);
            Log.AddSink(_installed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _installed = null; // logging to a file is a convenience; the game runs without it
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
