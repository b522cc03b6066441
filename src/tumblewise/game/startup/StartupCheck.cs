using System.Text;
using System.Text.Json;
using Common.GameCore;
using Engine.Config;

namespace Tumblewise;

/// <summary>
/// What the game cannot start without, checked before the first scene: the built content and its
/// manifest, every table readable with the table key, the two server rows and the view templates.
/// Reads quietly (nothing is logged here), so a failed start-up says one thing, once.
/// </summary>
public static class StartupCheck
{
    /// <summary>The server rows the game talks to: network time and the AB-test centre.</summary>
    private static readonly int[] s_serverRows = { 1, 3 };

    /// <summary>The views shown before the game scene (loading, busy indicator, retry prompt).</summary>
    private static readonly string[] s_startupViews = { "UI/UILoading", "UI/WaitingView", "UI/NetworkErrorUI" };

    /// <summary>Null when the game can start; otherwise one line naming what is wrong.</summary>
    public static string? FindProblem() => FindProblem(Engine.Resources.Resources.Store.Root, AppSettings.Current.GetString(ConfigMgr.TableKeySetting));

    public static string? FindProblem(string? contentRoot, string? tableKey)
    {
        if (contentRoot is null || !Directory.Exists(contentRoot))
            return "no built content found (artifacts/content); build the game with ./tumblewise";
        try
        {
            return Manifest(contentRoot) ?? Tables(contentRoot, tableKey) ?? Views(contentRoot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the built content cannot be read ({e.Message})";
        }
    }

    /// <summary>Every file the content build listed is there with the size it was built with.</summary>
    private static string? Manifest(string root)
    {
        var path = Path.Combine(root, "manifest.json");
        if (!File.Exists(path)) return "the built content has no manifest.json; build the game with ./tumblewise";
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var file in doc.RootElement.GetProperty("files").EnumerateArray())
            {
                var relative = file.GetProperty("path").GetString() ?? throw new InvalidDataException("a file without a path");
                var full = Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
                if (!File.Exists(full)) return $"the built content lacks {relative}";
                if (file.TryGetProperty("size", out var size) && size.TryGetInt64(out var bytes) && new FileInfo(full).Length != bytes)
                    return $"the built content file {relative} is damaged (size {new FileInfo(full).Length}, built as {bytes})";
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or InvalidDataException)
        {
            return $"the built content's manifest.json is unreadable ({e.Message})";
        }
    }

    /// <summary>Each table unscrambles to an array of rows; the server rows are there.</summary>
    private static string? Tables(string root, string? key)
    {
        var dir = Path.Combine(root, "Data");
        if (!Directory.Exists(dir)) return "the built content has no tables (Data)";
        if (string.IsNullOrEmpty(key)) return $"the setting {ConfigMgr.TableKeySetting} is missing, so no table can be read";
        var files = Directory.GetFiles(dir).Order(StringComparer.Ordinal).ToArray();
        var broken = new List<(string Name, string Why)>();
        JsonDocument? servers = null;
        try
        {
            foreach (var file in files)
            {
                var name = Path.GetFileName(file);
                try
                {
                    var doc = JsonDocument.Parse(ConfigMgr.Unscramble(File.ReadAllText(file, Encoding.UTF8), key));
                    if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new InvalidDataException("not a list of rows");
                    if (name == nameof(NetLayer.ServerPrefixCfg)) servers = doc;
                    else doc.Dispose();
                }
                catch (Exception e) when (e is JsonException or InvalidDataException)
                {
                    broken.Add((name, e.Message));
                }
            }
            if (broken.Count > 1 && broken.Count == files.Length)
                return $"the table key (setting {ConfigMgr.TableKeySetting}) does not read the built tables";
            if (broken.Count > 0)
                return $"the table {broken[0].Name} is damaged ({FirstLine(broken[0].Why)})";
            if (servers is null) return $"the table {nameof(NetLayer.ServerPrefixCfg)} is missing";
            var keys = new HashSet<int>();
            int index = 0;
            foreach (var row in servers.RootElement.EnumerateArray())
            {
                if (ServerRowProblem(row) is { } why) return $"the table {nameof(NetLayer.ServerPrefixCfg)} is damaged (row {index}: {why})";
                keys.Add(row.GetProperty("key").GetInt32());
                index++;
            }
            foreach (var wanted in s_serverRows)
                if (!keys.Contains(wanted)) return $"the table {nameof(NetLayer.ServerPrefixCfg)} is damaged (no server row {wanted})";
            return null;
        }
        finally
        {
            servers?.Dispose();
        }
    }

    /// <summary>A server row reads as the game reads it: a whole-number key and text fields.</summary>
    private static string? ServerRowProblem(JsonElement row)
    {
        if (row.ValueKind != JsonValueKind.Object) return "not an object";
        if (!row.TryGetProperty("key", out var key) || !key.TryGetInt32(out _)) return "no whole-number key";
        foreach (var field in new[] { "prefix", "apiKey", "apiSecret", "desKey" })
            if (row.TryGetProperty(field, out var value) && value.ValueKind != JsonValueKind.String) return $"{field} is not text";
        return null;
    }

    private static string? Views(string root)
    {
        foreach (var view in s_startupViews)
        {
            var full = Path.Combine(root, view.Replace('/', Path.DirectorySeparatorChar) + ".json");
            if (!File.Exists(full)) return $"the view template {view} is missing from the built content";
        }
        return null;
    }

    private static string FirstLine(string text)
    {
        int cut = text.IndexOf('\n');
        return cut < 0 ? text : text[..cut];
    }
}
