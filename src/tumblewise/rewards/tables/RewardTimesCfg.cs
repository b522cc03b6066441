using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Common.GameCore;
using Engine.Diagnostics;

namespace Tumblewise.Tables;

/// <summary>
/// The rank panel's spin multipliers: the resource "Data/RewardTimesCfg", scrambled like a table but
/// read by the panel itself, a JSON array whose element i holds multiplier i in "times". The order
/// is the order of <see cref="CashStageCfg.timesWeight"/>.
/// </summary>
public static class RewardTimesCfg
{
    public const string ResourcePath = "Data/RewardTimesCfg";

    private const string Channel = "Config";

    /// <summary>Loads and decodes the list; null (logged) when the resource is missing or not a JSON array.</summary>
    public static JsonArray? Load()
    {
        var scrambled = ResMgr.Instance.LoadData(ResourcePath);
        if (scrambled is null)
        {
            Log.Error(Channel, $"load json config file fail! path={ResourcePath}");
            return null;
        }
        return Decode(scrambled);
    }

    /// <summary>Unscrambles and parses the list; null (logged) when it is not a JSON array.</summary>
    public static JsonArray? Decode(string scrambled)
    {
        try
        {
            if (JsonNode.Parse(ConfigMgr.Instance.DecryptJson(scrambled)) is JsonArray list) return list;
            Log.Error(Channel, "RewardTimesCfg.json is not a JSON array");
        }
        catch (JsonException e)
        {
            Log.Error(Channel, $"RewardTimesCfg.json is not JSON: {e.Message}");
        }
        return null;
    }

    /// <summary>The "times" of entry <paramref name="index"/> as written (shown unchanged, e.g. "1.5"); empty when there is none.</summary>
    public static string TimesText(JsonArray list, int index)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (index < 0 || index >= list.Count || list[index] is not JsonObject entry) return "";
        return JsonText.Of(entry["times"]) ?? "";
    }

    /// <summary>The multiplier of entry <paramref name="index"/> as a number; 0 (logged) when its text is not a decimal number.</summary>
    public static float Times(JsonArray list, int index)
    {
        var text = TimesText(list, index);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return v;
        Log.Error(Channel, $"RewardTimesCfg.json entry {index} has times '{text}', not a number");
        return 0f;
    }
}
