using System.Globalization;
using System.Text.Json;
using Common.GameCore;
using Engine.Diagnostics;

namespace Tumblewise;

/// <summary>
/// Reads the named constants of the system table ("Data/SystemCfg": rows of id and value text)
/// without registering the table, so the reward tables' own record type can load it later.
/// A missing table or row answers 0 with a log line.
/// </summary>
internal static class SystemValues
{
    private static Dictionary<int, string>? s_Values;

    public static int GetInt(int id) =>
        int.TryParse(Get(id), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static long GetLong(int id) =>
        long.TryParse(Get(id), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>Forgets the values read (a new run in tests).</summary>
    internal static void Reset() => s_Values = null;

    private static string? Get(int id)
    {
        var values = s_Values ??= Load();
        if (values.TryGetValue(id, out var text)) return text;
        Log.Error("Config", $"SystemCfg has no row {id}");
        return null;
    }

    private static Dictionary<int, string> Load()
    {
        var result = new Dictionary<int, string>();
        var scrambled = ResMgr.Instance.LoadData("Data/SystemCfg");
        if (scrambled is null) return result;
        try
        {
            using var doc = JsonDocument.Parse(ConfigMgr.Instance.DecryptJson(scrambled));
            foreach (var row in doc.RootElement.EnumerateArray())
            {
                if (!row.TryGetProperty("id", out var id) || !id.TryGetInt32(out int key)) continue;
                if (!row.TryGetProperty("value", out var value)) continue;
                result.TryAdd(key, value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : value.GetRawText());
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Error("Config", $"SystemCfg is not a table of rows: {e.Message}");
        }
        return result;
    }
}
