using System.Text;
using System.Text.Json;
using Engine.Diagnostics;

namespace Tumblewise.Desktop;

/// <summary>
/// Analytics and attribution events as JSON lines (time, kind, then the fields in the order the
/// game sent them), appended to one file and flushed line by line so a crash loses nothing written.
/// </summary>
public sealed class DesktopEventLog
{
    public const string FileName = "events.jsonl";

    public DesktopEventLog(string path) { Path = path; }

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
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            buffer.Position = 0;
            buffer.CopyTo(file);
            file.Flush(flushToDisk: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Host", $"could not write to {FileName}: {e.Message}; event {Encoding.UTF8.GetString(buffer.ToArray()).TrimEnd()} not kept");
        }
    }
}
