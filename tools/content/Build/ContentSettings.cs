using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tumblewise.Content;

/// <summary>
/// The defaults settings file (settings.json): the builder needs the table key from it and ships the
/// file unchanged, so the game reads the same defaults the tables were scrambled with.
/// </summary>
internal sealed partial class ContentSettings
{
    public const string FileName = "settings.json";

    private ContentSettings(byte[] bytes, string tableKey)
    {
        Bytes = bytes;
        TableKey = tableKey;
    }

    public byte[] Bytes { get; }

    public string TableKey { get; }

    public static ContentSettings Load(string sourceDir)
    {
        string path = Path.Combine(sourceDir, FileName);
        if (!File.Exists(path))
            throw new ContentException($"{FileName}: missing from the content folder");
        byte[] bytes = File.ReadAllBytes(path);
        var problems = new List<string>();
        string? tableKey = null;
        try
        {
            using var doc = JsonDocument.Parse(JsonSource.WithoutBom(bytes));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentException($"{FileName}: top level must be an object");

            if (!root.TryGetProperty("tableKey", out var key) || key.ValueKind != JsonValueKind.String)
                problems.Add($"{FileName}: \"tableKey\" must be a string");
            else if (!TableKeyShape().IsMatch(key.GetString()!))
                problems.Add($"{FileName}: \"tableKey\" must be 8 lowercase ASCII letters");
            else
                tableKey = key.GetString();

            if (root.TryGetProperty("prefs", out var prefs))
                CheckPrefs(prefs, problems);
        }
        catch (JsonException e)
        {
            problems.Add($"{FileName}: {JsonSource.Describe(e)}");
        }
        if (problems.Count > 0)
            throw new ContentException(problems);
        return new ContentSettings(bytes, tableKey!);
    }

    // The preference cipher needs exactly a 32-byte key and a 16-byte vector; a typo here would make
    // every stored record unreadable, so it is caught at build time.
    private static void CheckPrefs(JsonElement prefs, List<string> problems)
    {
        if (prefs.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{FileName}: \"prefs\" must be an object");
            return;
        }
        if (prefs.TryGetProperty("key", out var key)
            && (key.ValueKind != JsonValueKind.String || Encoding.UTF8.GetByteCount(key.GetString()!) != 32))
            problems.Add($"{FileName}: \"prefs.key\" must be a text of 32 bytes");
        if (prefs.TryGetProperty("iv", out var iv))
        {
            Span<byte> buffer = stackalloc byte[64];
            if (iv.ValueKind != JsonValueKind.String
                || !Convert.TryFromBase64String(iv.GetString()!, buffer, out int written) || written != 16)
                problems.Add($"{FileName}: \"prefs.iv\" must be Base64 of 16 bytes");
        }
    }

    [GeneratedRegex("^[a-z]{8}$")]
    private static partial Regex TableKeyShape();
}
