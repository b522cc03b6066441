using System.Security.Cryptography;
using System.Text.Json;

namespace Tumblewise.Content;

/// <summary>manifest.json: every built file with its size and SHA-256, sorted by path.</summary>
internal static class ContentManifest
{
    public const string FileName = "manifest.json";

    public sealed record Entry(string Path, long Size, string Sha256);

    public static byte[] Write(string builderVersion, string inputsHash, IEnumerable<Entry> entries)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("builder", builderVersion);
            json.WriteString("inputs", inputsHash);
            json.WriteStartArray("files");
            foreach (var e in entries.OrderBy(e => e.Path, StringComparer.Ordinal))
            {
                json.WriteStartObject();
                json.WriteString("path", e.Path);
                json.WriteNumber("size", e.Size);
                json.WriteString("sha256", e.Sha256);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>The entries of an existing manifest; empty when there is none or it cannot be read.</summary>
    public static IReadOnlyList<Entry> Read(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.GetProperty("files").EnumerateArray()
                .Select(f => new Entry(
                    f.GetProperty("path").GetString()!,
                    f.GetProperty("size").GetInt64(),
                    f.GetProperty("sha256").GetString()!))
                .ToList();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException
                                      or InvalidOperationException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    public static string Hash(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data));
}
