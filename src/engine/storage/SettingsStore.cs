using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// The plain key-value settings store: text, integer and real entries kept in one JSON file.
/// Saving replaces the file atomically (temporary file in the same folder, flushed to disk, renamed
/// over), so a crash or a killed process leaves either the old file or the new one, never half of one.
/// Each save first keeps the file it replaces as "name.last-good" (itself written and renamed the same
/// way), the copy read when the file itself cannot be read as a whole. An entry that does not read is dropped and named in the log
/// while its neighbours stay; a file that cannot be read at all is moved aside as
/// "name.corrupt-timestamp". Main-thread type: no locking.
/// </summary>
public sealed class SettingsStore
{
    private const string Channel = "Prefs";
    private const int FormatVersion = 1;

    private enum Kind { Text, Integer, Real }

    private readonly record struct Entry(Kind Kind, string? Text, int Integer, float Real);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private bool _saveFailing;
    private bool _readOnly;

    // The file on disk is not one to keep as the last good copy (it had unreadable entries, or the
    // last good copy was read instead of it).
    private bool _keepLastGood;

    /// <summary>Suffix of the last good copy kept beside the file.</summary>
    public const string LastGoodSuffix = ".last-good";

    /// <summary>A store backed by the file at <paramref name="path"/>; a missing file means an empty store.</summary>
    public SettingsStore(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        Load();
    }

    private SettingsStore() { }

    /// <summary>A store that lives in memory only; Save just clears the dirty flag.</summary>
    public static SettingsStore InMemory() => new();

    /// <summary>"settings.json" in the user's data folder (XDG data home on Linux) under <paramref name="appName"/>.</summary>
    public static string DefaultPath(string appName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = AppContext.BaseDirectory;
        return System.IO.Path.Combine(root, appName, "settings.json");
    }

    /// <summary>The backing file, or null for an in-memory store.</summary>
    public string? Path { get; }

    /// <summary>True when entries changed since the last successful save.</summary>
    public bool IsDirty { get; private set; }

    public int Count => _entries.Count;

    public IEnumerable<string> Keys => _entries.Keys.ToArray();

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    /// <summary>The text entry under <paramref name="key"/>; the default when absent or of another type.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text! : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var e) && e.Kind == Kind.Integer ? e.Integer : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var e) && e.Kind == Kind.Real ? e.Real : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.Text, value, 0, 0f));
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Integer, null, value, 0f));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Real, null, 0, value));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        IsDirty = true;
    }

    /// <summary>Called at the end of every frame; does nothing unless something changed.</summary>
    public void FlushIfDirty()
    {
        if (IsDirty) Save();
    }

    /// <summary>Writes all entries now. Answers false (and stays dirty) when the file could not be written.</summary>
    public bool Save()
    {
        if (Path is null)
        {
            IsDirty = false;
            return true;
        }
        if (_readOnly)
        {
            // The original could be neither read nor moved aside; overwriting it would lose it.
            if (!_saveFailing) Log.Error(Channel, $"Settings are not saved: '{Path}' could not be read or moved aside.");
            _saveFailing = true;
            return false;
        }
        try
        {
            WriteAtomically(Path, Serialize(), keepPrevious: !_keepLastGood);
            _keepLastGood = false;
            IsDirty = false;
            if (_saveFailing) Log.Info(Channel, $"Settings saved to '{Path}' again.");
            _saveFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Retried every frame while dirty: report the first failure of a run, not each retry.
            if (!_saveFailing) Log.Error(Channel, $"Could not save settings to '{Path}': {e.Message}");
            else Log.Debug(Channel, $"Saving settings still fails: {e.Message}");
            _saveFailing = true;
            return false;
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var old) && old == entry) return;
        _entries[key] = entry;
        IsDirty = true;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("entries");
            foreach (var (key, e) in _entries.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Text: w.WriteString("s", e.Text); break;
                    case Kind.Integer: w.WriteNumber("i", e.Integer); break;
                    case Kind.Real when float.IsFinite(e.Real): w.WriteNumber("f", e.Real); break;
                    // JSON has no NaN or infinity; keep them as text so they round-trip.
                    case Kind.Real: w.WriteString("f", e.Real.ToString(CultureInfo.InvariantCulture)); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteAtomically(string path, byte[] content, bool keepPrevious)
    {
        var dir = System.IO.Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        // One writer per data folder (the game holds the folder's lock), so one temporary name serves.
        var temp = path + ".tmp";
        WriteFlushed(temp, content);
        if (keepPrevious && File.Exists(path))
        {
            // The file about to be replaced becomes the last good copy, by a rename of its own, so
            // both names always hold a whole file: the file itself is never missing, as it would be
            // for a moment if it were renamed away.
            var copy = path + LastGoodSuffix + ".tmp";
            WriteFlushed(copy, File.ReadAllBytes(path));
            File.Move(copy, path + LastGoodSuffix, overwrite: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    private static void WriteFlushed(string path, byte[] content)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        fs.Write(content);
        fs.Flush(flushToDisk: true);
    }

    private void Load()
    {
        var path = Path!;
        var lastGood = path + LastGoodSuffix;
        string? why;
        try
        {
            if (!File.Exists(path)) return;
            why = TryLoadFile(path, _entries, out var dropped);
            if (why is null)
            {
                if (dropped.Count > 0) KeepDamagedCopy(path, dropped, RestoreFrom(lastGood, dropped));
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"could not be read ({e.Message})";
        }

        _entries.Clear();
        string? fallback = null;
        if (File.Exists(lastGood))
        {
            try
            {
                if (TryLoadFile(lastGood, _entries, out _) is null) fallback = lastGood;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _entries.Clear(); }
        }
        if (fallback is not null)
        {
            _keepLastGood = true;
            IsDirty = true;
        }
        SetAside(path, why, fallback);
    }

    /// <summary>Reads one file into <paramref name="into"/>; null when it read, else why not. Entries that do not read are skipped and named.</summary>
    private static string? TryLoadFile(string file, Dictionary<string, Entry> into, out List<string> dropped)
    {
        dropped = new List<string>();
        into.Clear();
        var bytes = File.ReadAllBytes(file);
        try
        {
            Parse(bytes, into, dropped);
            return null;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or InvalidOperationException)
        {
            into.Clear();
            return $"is not a valid settings file ({e.Message})";
        }
    }

    /// <summary>Takes the dropped entries back from the last good copy where it holds them; answers which.</summary>
    private List<string> RestoreFrom(string lastGood, List<string> dropped)
    {
        var restored = new List<string>();
        var copy = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(lastGood) || TryLoadFile(lastGood, copy, out _) is not null) return restored;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return restored; }
        foreach (var key in dropped)
        {
            if (!copy.TryGetValue(key, out var entry)) continue;
            _entries[key] = entry;
            restored.Add(key);
        }
        if (restored.Count > 0) IsDirty = true;
        return restored;
    }

    private static void Parse(byte[] bytes, Dictionary<string, Entry> into, List<string> dropped)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("top level is not an object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var v) || v != FormatVersion)
            throw new InvalidDataException("unknown format version");
        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("no entries object");

        foreach (var prop in entries.EnumerateObject())
        {
            if (TryReadEntry(prop.Value) is { } entry) into[prop.Name] = entry;
            else dropped.Add(prop.Name);
        }
    }

    private static Entry? TryReadEntry(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object) return null;
        if (v.TryGetProperty("s", out var s) && s.ValueKind == JsonValueKind.String)
            return new Entry(Kind.Text, s.GetString(), 0, 0f);
        if (v.TryGetProperty("i", out var i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out var iv))
            return new Entry(Kind.Integer, null, iv, 0f);
        if (v.TryGetProperty("f", out var f) && TryReadReal(f, out var fv))
            return new Entry(Kind.Real, null, 0, fv);
        return null;
    }

    private static bool TryReadReal(JsonElement f, out float value)
    {
        if (f.ValueKind == JsonValueKind.Number) return f.TryGetSingle(out value);
        value = 0f;
        return f.ValueKind == JsonValueKind.String
            && float.TryParse(f.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    private static string AsideName(string path)
    {
#pragma warning disable RS0030 // the set-aside file is named by the wall time a person looks for
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var aside = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        return aside;
    }

    /// <summary>Some entries did not read: the file as it was is copied aside before the next save rewrites it.</summary>
    private void KeepDamagedCopy(string path, List<string> dropped, List<string> restored)
    {
        _keepLastGood = true;
        static string Names(List<string> keys) => string.Join(", ", keys.Take(10)) + (keys.Count > 10 ? $" and {keys.Count - 10} more" : "");
        var what = $"Settings file '{path}': {dropped.Count} unreadable entries dropped ({Names(dropped)})"
            + (restored.Count > 0 ? $", {restored.Count} of them taken from the last good copy ({Names(restored)})" : "")
            + $", {_entries.Count} entries in all";
        var aside = AsideName(path);
        try
        {
            File.Copy(path, aside, overwrite: false);
            Log.Warning(Channel, $"{what}; the file as it was is kept as '{aside}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(Channel, $"{what}; no copy of the file could be made ({e.Message}).");
        }
    }

    private void SetAside(string path, string why, string? fallback)
    {
        var aside = AsideName(path);
        var outcome = fallback is null ? "starting with empty settings" : $"read its last good copy '{fallback}' ({_entries.Count} entries)";
        try
        {
            File.Move(path, aside, overwrite: false);
            Log.Warning(Channel, $"Settings file '{path}' {why}; kept as '{aside}', {outcome}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _readOnly = true;
            Log.Error(Channel, $"Settings file '{path}' {why} and could not be moved aside ({e.Message}); {outcome}, settings will not be saved this run.");
        }
    }
}
