using System.Text;
using System.Text.Json;
using Engine.Diagnostics;

namespace Tumblewise.Desktop;

/// <summary>
/// Analytics and attribution events as JSON lines (time, kind, then the fields in the order the
/// game sent them), appended to one file and flushed line by line so a crash loses nothing written.
/// The file only ever holds whole lines: an append that fails (a full disk) is cut back to where it
/// began, and a line cut off by a crash or a power loss is dropped when the log is opened again.
/// </summary>
public sealed class DesktopEventLog
{
    public const string FileName = "events.jsonl";

    private bool _failing;

    public DesktopEventLog(string path)
    {
        Path = path;
        DropTornTail();
    }

    public string Path { get; }

    /// <summary>One event; <paramref name="fields"/> are written in the given order.</summary>
    public void Append(DateTime utc, string kind, IReadOnlyList<(string Name, string? Value)> fields)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToUniversalTime().ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            foreach (var (name, value) in fields) w.WriteString(name, value ?? "");
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            // Unbuffered, so a failing write throws here, where the line can still be taken back.
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 0);
            long start = file.Position;
            try
            {
                file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
                file.Flush(flushToDisk: false);
            }
            catch (IOException)
            {
                CutBack(file, start);
                throw;
            }
            if (_failing) Log.Info("Host", $"{FileName} is written again");
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var line = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length).TrimEnd();
            // A full disk fails every event: say it once, then only in the debug log.
            if (!_failing) Log.Warning("Host", $"could not write to {FileName}: {e.Message}; event {line} not kept");
            else Log.Debug("Host", $"event {line} not kept: {e.Message}");
            _failing = true;
        }
    }

    private static void CutBack(FileStream file, long start)
    {
        try { file.SetLength(start); }
        catch (IOException) { }
    }

    /// <summary>A last line without its line end is a write that did not finish: it is cut off.</summary>
    private void DropTornTail()
    {
        try
        {
            if (!File.Exists(Path)) return;
            using var file = new FileStream(Path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 0);
            long length = file.Length;
            if (length == 0) return;
            var chunk = new byte[4096];
            long end = length;
            // Walk back from the end to the last line end.
            while (end > 0)
            {
                int n = (int)Math.Min(chunk.Length, end);
                file.Position = end - n;
                file.ReadExactly(chunk, 0, n);
                int at = Array.LastIndexOf(chunk, (byte)'\n', n - 1, n);
                if (at >= 0)
                {
                    end = end - n + at + 1;
                    break;
                }
                end -= n;
            }
            if (end == length) return;
            file.SetLength(end);
            Log.Warning("Host", $"{FileName} ended in a cut-off line ({length - end} bytes); it is dropped");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Host", $"could not check the end of {FileName}: {e.Message}");
        }
    }
}
