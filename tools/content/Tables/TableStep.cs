using System.Globalization;
using System.Text.Json;

namespace Tumblewise.Content;

/// <summary>
/// tables/&lt;Name&gt;.json (a readable JSON array of row objects) becomes Data/&lt;Name&gt;: the same text,
/// scrambled with the table key and stored as UTF-8, which is how the game reads it back.
/// </summary>
internal sealed class TableStep : IContentStep
{
    public const string SourceFolder = "tables";
    public const string OutputFolder = "Data";

    public string Name => "tables";

    public string Run(StepContext context)
    {
        string dir = Path.Combine(context.SourceDir, SourceFolder);
        if (!Directory.Exists(dir))
            return Plural.Of(0, "table");

        foreach (string other in Directory.EnumerateFileSystemEntries(dir)
                     .Where(p => Directory.Exists(p) || !p.EndsWith(".json", StringComparison.Ordinal))
                     .Where(p => !Path.GetFileName(p).StartsWith('.')))
            context.Warn($"{context.Describe(other)}: ignored, tables are {SourceFolder}/<Name>.json files");

        var files = Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal).ToList();
        int built = 0;
        foreach (string file in files)
        {
            if (Build(context, file))
                built++;
        }
        return Plural.Of(built, "table");
    }

    private static bool Build(StepContext context, string file)
    {
        string origin = context.Describe(file);
        var bytes = JsonSource.WithoutBom(File.ReadAllBytes(file));
        string? text = JsonSource.DecodeText(bytes);
        if (text is null)
        {
            context.Problem($"{origin}: not valid UTF-8 text");
            return false;
        }
        if (!Check(context, origin, bytes))
            return false;

        string name = Path.GetFileNameWithoutExtension(file);
        string scrambled = TableCipher.Scramble(text, context.Settings.TableKey);
        context.Add($"{OutputFolder}/{name}", JsonSource.EncodeText(scrambled), origin);
        if (name == MessageTable) AddStartupMessages(context, bytes, origin);
        return true;
    }

    public const string MessageTable = "MessageCfg";

    /// <summary>Where the start-up failure texts go, unscrambled.</summary>
    public const string StartupMessagesPath = "Common/StartupMessages.json";

    /// <summary>
    /// The rows a failed start-up shows, in plain text beside the tables: the game must be able to
    /// say that it cannot read its tables (a wrong table key, a damaged table) in the player's language.
    /// </summary>
    private static void AddStartupMessages(StepContext context, ReadOnlyMemory<byte> bytes, string origin)
    {
        using var doc = JsonDocument.Parse(bytes);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartArray();
            foreach (var row in doc.RootElement.EnumerateArray())
            {
                if (row.TryGetProperty("key", out var key) && key.ValueKind == JsonValueKind.String
                    && key.GetString()!.StartsWith("startup_", StringComparison.Ordinal))
                    row.WriteTo(w);
            }
            w.WriteEndArray();
        }
        context.Add(StartupMessagesPath, buffer.ToArray(), origin);
    }

    private static bool Check(StepContext context, string origin, ReadOnlyMemory<byte> bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
            {
                context.Problem($"{origin}: top level is {JsonSource.KindName(root.ValueKind)}, a table must be an array of row objects");
                return false;
            }
            var keys = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var row in root.EnumerateArray())
            {
                if (row.ValueKind != JsonValueKind.Object)
                {
                    context.Problem($"{origin}: row {index} is {JsonSource.KindName(row.ValueKind)}, expected an object");
                    return false;
                }
                // The game keeps the first row of a key and logs the rest; worth a word at build time.
                if (row.TryGetProperty("key", out var key) && !keys.Add(KeyText(key)))
                    context.Warn($"{origin}: row {index} repeats key {KeyText(key)}; the game keeps the first row with it");
                index++;
            }
            return true;
        }
        catch (JsonException e)
        {
            context.Problem($"{origin}: {JsonSource.Describe(e)}");
            return false;
        }
    }

    private static string KeyText(JsonElement key) => key.ValueKind switch
    {
        JsonValueKind.String => key.GetString()!,
        JsonValueKind.Number when key.TryGetInt64(out long n) => n.ToString(CultureInfo.InvariantCulture),
        _ => key.GetRawText(),
    };
}
