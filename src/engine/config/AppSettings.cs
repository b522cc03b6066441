using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Config;

/// <summary>
/// The program's settings: defaults from the content folder's settings.json, overlaid by an
/// optional settings.json in the user data folder and by overrides the host sets at start-up
/// (the embedded back-end's address, say). Keys are dotted paths: "prefs.key", "servers.0.prefix".
/// </summary>
public sealed class AppSettings
{
    private readonly JsonObject _root;

    public AppSettings(JsonObject root) { _root = root; }

    public static AppSettings Current { get => s_current.Value; set => s_current.Value = value; }
    private static readonly WorldLocal<AppSettings> s_current = new(() => new AppSettings(new JsonObject()));

    /// <summary>Reads defaults, then the user's file on top; a broken file is logged and skipped.</summary>
    public static AppSettings Load(string? defaultsPath, string? userPath)
    {
        var root = ReadObject(defaultsPath) ?? new JsonObject();
        if (ReadObject(userPath) is { } user) Merge(root, user);
        return new AppSettings(root);
    }

    private static JsonObject? ReadObject(string? path)
    {
        if (path is null || !File.Exists(path)) return null;
        try
        {
            return JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) as JsonObject
                ?? throw new JsonException("the top level is not an object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("Settings", $"settings file {Path.GetFileName(path)} skipped: {e.Message}");
            return null;
        }
    }

    private static void Merge(JsonObject into, JsonObject from)
    {
        foreach (var (k, v) in from)
        {
            if (v is JsonObject o && into[k] is JsonObject existing) Merge(existing, o);
            else into[k] = v?.DeepClone();
        }
    }

    public JsonNode? Get(string path)
    {
        JsonNode? node = _root;
        foreach (var part in path.Split('.'))
        {
            node = node switch
            {
                JsonObject o => o[part],
                JsonArray a when int.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var i) && i >= 0 && i < a.Count => a[i],
                _ => null,
            };
            if (node is null) return null;
        }
        return node;
    }

    public string? GetString(string path, string? fallback = null)
    {
        var n = Get(path);
        return n is JsonValue v && v.TryGetValue<string>(out var s) ? s : n is JsonValue ? n.ToJsonString() : fallback;
    }

    public int GetInt(string path, int fallback)
    {
        var n = Get(path);
        return n is JsonValue v && v.TryGetValue<int>(out var i) ? i : fallback;
    }

    /// <summary>Sets a value for this run (not written anywhere).</summary>
    public void Set(string path, JsonNode? value)
    {
        var parts = path.Split('.');
        JsonNode node = _root;
        for (int i = 0; i < parts.Length - 1; i++)
        {
            JsonNode? next = node is JsonObject o ? o[parts[i]] : node is JsonArray a && int.TryParse(parts[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var ix) && ix < a.Count ? a[ix] : null;
            if (next is null)
            {
                if (node is not JsonObject parentObj) throw new ArgumentException($"cannot set {path}");
                next = new JsonObject();
                parentObj[parts[i]] = next;
            }
            node = next;
        }
        switch (node)
        {
            case JsonObject obj: obj[parts[^1]] = value; break;
            case JsonArray arr when int.TryParse(parts[^1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var ix) && ix < arr.Count: arr[ix] = value; break;
            default: throw new ArgumentException($"cannot set {path}");
        }
    }

    public JsonObject Root => _root;
}
