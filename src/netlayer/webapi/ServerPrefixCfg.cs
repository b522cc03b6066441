using System.Text.Json.Nodes;
using Common.GameCore;
using Engine.Config;
using Engine.Diagnostics;

namespace NetLayer;

/// <summary>
/// One back-end server: prefix and keys. The table row names the server by its key; the values come from
/// the settings entry of the same key under "servers" (so keys never live in code, and a host can point a
/// row at another address before the table is first read). A value the settings lack keeps the table's.
/// </summary>
public sealed class ServerPrefixCfg : AbstractConfig
{
    /// <summary>Settings array holding one object per server: key, prefix, apiKey, apiSecret, desKey.</summary>
    public const string SettingsPath = "servers";

    public int key;
    public string prefix = "";
    public string apiKey = "";
    public string apiSecret = "";
    public string desKey = "";

    public override int Key => key;

    public string Prefix => prefix;

    public string ApiKey => apiKey;

    public string ApiSecret => apiSecret;

    public string DesKey => desKey;

    public override void OnComplete() => ApplySettings(AppSettings.Current);

    /// <summary>Takes prefix and keys from the settings entry with this row's key.</summary>
    public void ApplySettings(AppSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (FindEntry(settings, key) is { } entry)
        {
            prefix = Text(entry, nameof(prefix)) ?? prefix;
            apiKey = Text(entry, nameof(apiKey)) ?? apiKey;
            apiSecret = Text(entry, nameof(apiSecret)) ?? apiSecret;
            desKey = Text(entry, nameof(desKey)) ?? desKey;
        }
        if (prefix.Length == 0)
            Log.Warning("Net", $"server {key} has no prefix (settings {SettingsPath}, key {key}); its calls cannot be sent");
    }

    /// <summary>
    /// Points every server entry (or the one with <paramref name="rowKey"/>) at <paramref name="newPrefix"/>.
    /// Takes effect for rows read after the call, so a host calls it at start-up.
    /// </summary>
    /// <returns>How many entries changed.</returns>
    public static int OverridePrefix(AppSettings settings, string newPrefix, int? rowKey = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentException.ThrowIfNullOrWhiteSpace(newPrefix);
        int changed = 0;
        if (settings.Get(SettingsPath) is not JsonArray entries) return 0;
        foreach (var node in entries)
        {
            if (node is not JsonObject entry || (rowKey is { } wanted && KeyOf(entry) != wanted)) continue;
            entry[nameof(prefix)] = newPrefix.TrimEnd('/');
            changed++;
        }
        return changed;
    }

    private static JsonObject? FindEntry(AppSettings settings, int rowKey)
    {
        if (settings.Get(SettingsPath) is not JsonArray entries) return null;
        foreach (var node in entries)
            if (node is JsonObject entry && KeyOf(entry) == rowKey) return entry;
        return null;
    }

    private static int? KeyOf(JsonObject entry) =>
        entry["key"] is JsonValue v && v.TryGetValue<int>(out int k) ? k : null;

    private static string? Text(JsonObject entry, string name) =>
        entry[name] is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0 ? s : null;
}
