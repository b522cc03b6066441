using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>Why a save of the settings store failed, as a player is told it.</summary>
public enum SaveProblemKind
{
    /// <summary>The disk is full.</summary>
    DiskFull,
    /// <summary>The disk or the folder is read-only.</summary>
    ReadOnly,
    /// <summary>The user's disk quota is used up.</summary>
    Quota,
    /// <summary>The folder may not be written by this user.</summary>
    Denied,
    /// <summary>Any other failure of the file system.</summary>
    Other,
}

/// <summary>
/// A save that failed: what kind of failure, the system's message, and which run of failures it
/// belongs to (<see cref="Streak"/> grows by one each time saving starts failing after it worked).
/// </summary>
public sealed record SaveProblem(SaveProblemKind Kind, string Message, int Streak);

/// <summary>
/// The plain key-value settings store: text, integer and real entries kept in one JSON file.
/// Saving replaces the file atomically (temporary file in the same folder, flushed to disk, renamed
/// over), so a crash or a killed process leaves either the old file or the new one, never half of one.
/// Each save first writes the content the file held before as "name.last-good" (written and renamed
/// the same way, without the entries deleted since). That copy is how the store gets its entries back:
/// when the file is missing, is a folder, or cannot be read as a whole, the copy is read and written
/// back as the file (the bad file set aside as "name.corrupt-timestamp"); an entry of the file that
/// does not read, or one the copy holds and the file lacks (a damaged entry name), is taken from the
/// copy. A value larger than <see cref="MaxValueBytes"/> is refused on write and on read. A save that
/// fails keeps both files as they were, is reported in <see cref="SaveFailure"/> and is tried again at
/// the next change. Main-thread type: no locking.
/// </summary>
public sealed class SettingsStore
{
    private const string Channel = "Prefs";
    private const int FormatVersion = 1;

    /// <summary>Largest text value, in UTF-8 bytes, the store writes or reads.</summary>
    public const int MaxValueBytes = 1 << 20;

    private enum Kind { Text, Integer, Real }

    private readonly record struct Entry(Kind Kind, string? Text, int Integer, float Real);

    private readonly IStoreFiles _files = DiskStoreFiles.Instance;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    // The last good copy as it was when the store was opened: what damaged entries are taken from
    // during the run, even after saves have replaced the copy on disk.
    private Dictionary<string, Entry>? _lastGood;

    // The entries as the file on disk holds them (after the last successful save, or as opened).
    private Dictionary<string, Entry> _saved = new(StringComparer.Ordinal);

    private bool _readOnly;

    // The last good copy is there but could not be read this run: it is never replaced this run.
    private bool _lastGoodFailed;
    private bool _changedSinceFailure;
    private int _streaks;

    // The file on disk is not one to keep as the last good copy (it had unreadable entries, or the
    // last good copy was read instead of it).
    private bool _keepLastGood;

    /// <summary>Suffix of the last good copy kept beside the file.</summary>
    public const string LastGoodSuffix = ".last-good";

    /// <summary>A store backed by the file at <paramref name="path"/>; a missing file (and no last good copy) means an empty store.</summary>
    public SettingsStore(string path) : this(path, DiskStoreFiles.Instance) { }

    /// <summary>A store whose file-system calls go through <paramref name="files"/> (a test makes them fail).</summary>
    public SettingsStore(string path, IStoreFiles files)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _files = files;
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

    /// <summary>The failure of the last save, or null when it succeeded (or none was needed yet).</summary>
    public SaveProblem? SaveFailure { get; private set; }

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

    /// <summary>The text entry under <paramref name="key"/> as the file on disk holds it (the last successful save).</summary>
    public string GetSavedString(string key, string defaultValue = "") =>
        _saved.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text! : defaultValue;

    /// <summary>The integer entry under <paramref name="key"/> as the file on disk holds it.</summary>
    public int GetSavedInt(string key, int defaultValue = 0) =>
        _saved.TryGetValue(key, out var e) && e.Kind == Kind.Integer ? e.Integer : defaultValue;

    /// <summary>
    /// Sets a text entry. A value larger than <see cref="MaxValueBytes"/> is refused (logged, the entry
    /// keeps what it held) and answers false.
    /// </summary>
    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (TooLarge(value))
        {
            Log.Warning(Channel, $"value for '{key}' refused: {Encoding.UTF8.GetByteCount(value)} bytes, more than the {MaxValueBytes} a value may hold; the entry keeps what it had");
            return false;
        }
        Set(key, new Entry(Kind.Text, value, 0, 0f));
        return true;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Integer, null, value, 0f));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Real, null, 0, value));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        Changed();
    }

    /// <summary>
    /// Puts back the text entry <paramref name="key"/> from the last good copy as it was when the store
    /// was opened, when it holds one that <paramref name="isGood"/> accepts; answers whether it did.
    /// For an entry whose value the caller cannot make sense of (a record that does not decipher).
    /// </summary>
    public bool RestoreFromLastGood(string key, Func<string, bool> isGood)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(isGood);
        if (_lastGood is null || !_lastGood.TryGetValue(key, out var good) || good.Kind != Kind.Text || !isGood(good.Text!)) return false;
        if (_entries.TryGetValue(key, out var now) && now == good) return false;
        _entries[key] = good;
        // The file on disk holds the damaged value: it must not become the last good copy.
        _keepLastGood = true;
        Changed();
        return true;
    }

    /// <summary>
    /// Called at the end of every frame: saves when something changed. After a failed save it waits
    /// for the next change before it tries again, so a full disk is not written at every frame.
    /// </summary>
    public void FlushIfDirty()
    {
        if (IsDirty && (SaveFailure is null || _changedSinceFailure)) Save();
    }

    /// <summary>Writes all entries now. Answers false (and stays dirty) when the file could not be written.</summary>
    public bool Save()
    {
        if (Path is null)
        {
            IsDirty = false;
            return true;
        }
        _changedSinceFailure = false;
        if (_readOnly)
        {
            // The original could be neither read nor moved aside; overwriting it would lose it.
            Fail(SaveProblemKind.Other, $"'{Path}' could not be read or moved aside", $"Settings are not saved: '{Path}' could not be read or moved aside.");
            return false;
        }
        try
        {
            var content = Serialize(_entries);
            // The file about to be replaced becomes the last good copy, less the entries deleted since.
            byte[]? previous = _keepLastGood || _lastGoodFailed || !_files.FileExists(Path) ? null
                : Serialize(_saved.Where(p => _entries.ContainsKey(p.Key)));
            WriteAtomically(Path, content, previous);
            _keepLastGood = false;
            IsDirty = false;
            _saved = new Dictionary<string, Entry>(_entries, StringComparer.Ordinal);
            if (SaveFailure is not null) Log.Info(Channel, $"Settings saved to '{Path}' again.");
            SaveFailure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(KindOf(e), e.Message, $"Could not save settings to '{Path}': {e.Message}");
            return false;
        }
    }

    private void Fail(SaveProblemKind kind, string message, string logLine)
    {
        // Reported once per run of failures, not at each retry.
        if (SaveFailure is null)
        {
            _streaks++;
            Log.Error(Channel, logLine);
        }
        else Log.Debug(Channel, $"Saving settings still fails: {message}");
        SaveFailure = new SaveProblem(kind, message, _streaks);
    }

    /// <summary>The kind of a file-system failure, from the error number the system gave.</summary>
    public static SaveProblemKind KindOf(Exception e)
    {
        if (e is UnauthorizedAccessException) return SaveProblemKind.Denied;
        // On Unix an I/O failure's HResult is the system's error number.
        return (e.HResult & 0xFFFF) switch
        {
            28 => SaveProblemKind.DiskFull,   // ENOSPC
            30 => SaveProblemKind.ReadOnly,   // EROFS
            122 => SaveProblemKind.Quota,     // EDQUOT
            13 or 1 => SaveProblemKind.Denied, // EACCES, EPERM
            0x70 => SaveProblemKind.DiskFull, // ERROR_DISK_FULL (Windows)
            0x27 => SaveProblemKind.DiskFull, // ERROR_HANDLE_DISK_FULL (Windows)
            _ => SaveProblemKind.Other,
        };
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var old) && old == entry) return;
        _entries[key] = entry;
        Changed();
    }

    private void Changed()
    {
        IsDirty = true;
        _changedSinceFailure = true;
    }

    private static bool TooLarge(string value) =>
        value.Length > MaxValueBytes / 3 && Encoding.UTF8.GetByteCount(value) > MaxValueBytes;

    private static byte[] Serialize(IEnumerable<KeyValuePair<string, Entry>> entries)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("entries");
            foreach (var (key, e) in entries.OrderBy(p => p.Key, StringComparer.Ordinal))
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

    private void WriteAtomically(string path, byte[] content, byte[]? lastGood)
    {
        var dir = System.IO.Path.GetDirectoryName(path)!;
        // One writer per data folder (the game holds the folder's lock), so one temporary name serves.
        var temp = path + ".tmp";
        var copy = path + LastGoodSuffix + ".tmp";
        try
        {
            _files.CreateDirectory(dir);
            _files.WriteFlushed(temp, content);
            if (lastGood is not null)
            {
                // Both names always hold a whole file: the file itself is never renamed away.
                _files.WriteFlushed(copy, lastGood);
                _files.Replace(copy, path + LastGoodSuffix);
            }
            _files.Replace(temp, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A half-written temporary file would only take room on a disk that is already full.
            DeleteQuietly(temp);
            DeleteQuietly(copy);
            throw;
        }
    }

    private void DeleteQuietly(string file)
    {
        try { if (_files.FileExists(file)) _files.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Load()
    {
        var path = Path!;
        var lastGood = path + LastGoodSuffix;
        _lastGood = ReadLastGood(lastGood);
        string why;
        bool missing = false;
        try
        {
            if (_files.DirectoryExists(path)) why = "is a folder, not a file";
            else if (!_files.FileExists(path))
            {
                if (_lastGood is null) return;
                why = "is missing";
                missing = true;
            }
            else
            {
                var problem = TryLoadFile(path, _entries, out var dropped);
                if (problem is null)
                {
                    TakeBackLostEntries(path, dropped);
                    _saved = new Dictionary<string, Entry>(_entries, StringComparer.Ordinal);
                    return;
                }
                why = problem;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"could not be read ({e.Message})";
        }

        _entries.Clear();
        if (_lastGood is not null)
            foreach (var (k, v) in _lastGood) _entries[k] = v;
        Restore(path, why, missing, lastGood);
        // What the next run will read: the file written back, or else the same last good copy.
        _saved = new Dictionary<string, Entry>(_entries, StringComparer.Ordinal);
    }

    /// <summary>The last good copy's entries, or null when there is none that reads.</summary>
    private Dictionary<string, Entry>? ReadLastGood(string lastGood)
    {
        try
        {
            if (!_files.FileExists(lastGood)) return null;
            var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
            if (TryLoadFile(lastGood, entries, out _) is { } problem)
            {
                Log.Warning(Channel, $"Settings copy '{lastGood}' {problem}; it is not used");
                return null;
            }
            return entries;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _lastGoodFailed = true;
            Log.Warning(Channel, $"Settings copy '{lastGood}' could not be read ({e.Message}); it is kept as it is");
            return null;
        }
    }

    /// <summary>Reads one file into <paramref name="into"/>; null when it read, else why not. Entries that do not read are skipped and named.</summary>
    private string? TryLoadFile(string file, Dictionary<string, Entry> into, out List<string> dropped)
    {
        dropped = new List<string>();
        into.Clear();
        var bytes = _files.ReadAllBytes(file);
        if (bytes.Length == 0) return "is empty";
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

    /// <summary>
    /// The file read, but some entries did not, or the last good copy holds entries the file lacks
    /// (an entry whose name was damaged): those are taken from the copy where it holds them.
    /// </summary>
    private void TakeBackLostEntries(string path, List<string> dropped)
    {
        var restored = new List<string>();
        var missing = new List<string>();
        if (_lastGood is not null)
        {
            foreach (var key in dropped)
            {
                if (!_lastGood.TryGetValue(key, out var entry)) continue;
                _entries[key] = entry;
                restored.Add(key);
            }
            foreach (var (key, entry) in _lastGood)
            {
                if (_entries.ContainsKey(key) || dropped.Contains(key)) continue;
                _entries[key] = entry;
                missing.Add(key);
                // The one entry the copy does not know whose name is this name with a character or
                // two changed and that holds this very value is the same entry under a damaged name:
                // it goes, so it is not carried on for ever. Anything less certain stays.
                var twins = _entries.Where(p => p.Value == entry && !_lastGood.ContainsKey(p.Key) && NearlySame(p.Key, key)).Take(2).ToList();
                if (twins.Count == 1) _entries.Remove(twins[0].Key);
            }
        }
        if (dropped.Count > 0) KeepDamagedCopy(path, dropped, restored);
        if (missing.Count > 0)
        {
            _keepLastGood = true;
            Log.Warning(Channel, $"Settings file '{path}' lacks {missing.Count} entries its last good copy holds ({Names(missing)}); they are taken from the copy");
        }
        if (restored.Count > 0 || missing.Count > 0) Changed();
    }

    private static bool NearlySame(string a, string b)
    {
        if (a.Length != b.Length) return false;
        int differ = 0;
        for (int i = 0; i < a.Length && differ <= 2; i++)
            if (a[i] != b[i]) differ++;
        return differ is > 0 and <= 2;
    }

    private static string Names(List<string> keys) => string.Join(", ", keys.Take(10)) + (keys.Count > 10 ? $" and {keys.Count - 10} more" : "");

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
        {
            // Escapes take at most six bytes a character: a longer raw text is too large without reading it.
            if (JsonMarshal.GetRawUtf8Value(s).Length > 6 * MaxValueBytes + 2) return null;
            var text = s.GetString()!;
            return TooLarge(text) ? null : new Entry(Kind.Text, text, 0, 0f);
        }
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

    private string AsideName(string path)
    {
#pragma warning disable RS0030 // the set-aside file is named by the wall time a person looks for
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var aside = $"{path}.corrupt-{stamp}";
        for (int n = 1; _files.FileExists(aside) || _files.DirectoryExists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        return aside;
    }

    /// <summary>Some entries did not read: the file as it was is copied aside before the next save rewrites it.</summary>
    private void KeepDamagedCopy(string path, List<string> dropped, List<string> restored)
    {
        _keepLastGood = true;
        var what = $"Settings file '{path}': {dropped.Count} unreadable entries dropped ({Names(dropped)})"
            + (restored.Count > 0 ? $", {restored.Count} of them taken from the last good copy ({Names(restored)})" : "")
            + (restored.Count < dropped.Count ? ", the others start from their defaults" : "")
            + $", {_entries.Count} entries in all";
        try
        {
            var aside = AsideName(path);
            _files.Copy(path, aside);
            Log.Warning(Channel, $"{what}; the file as it was is kept as '{aside}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(Channel, $"{what}; no copy of the file could be made ({e.Message}).");
        }
    }

    /// <summary>
    /// The file is missing or unusable: whatever is there is set aside, and when the last good copy
    /// read, it is written back as the file at once, so a run that stops before its first save does
    /// not leave the copy alone. One log line says what happened.
    /// </summary>
    private void Restore(string path, string why, bool missing, string lastGood)
    {
        string? aside = null;
        string outcome;
        if (_lastGoodFailed)
        {
            // The copy may well be good: neither file is touched, and nothing is saved over them.
            _readOnly = true;
            Log.Error(Channel, $"Settings file '{path}' {why} and its last good copy could not be read; starting with empty settings, which will not be saved this run.");
            return;
        }
        if (!missing)
        {
            try
            {
                aside = AsideName(path);
                _files.MoveAside(path, aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _readOnly = true;
                outcome = _lastGood is null ? "starting with empty settings" : $"read its last good copy '{lastGood}' ({_entries.Count} entries)";
                Log.Error(Channel, $"Settings file '{path}' {why} and could not be moved aside ({e.Message}); {outcome}, settings will not be saved this run.");
                return;
            }
        }
        var kept = aside is null ? "" : $"kept as '{aside}', ";
        if (_lastGood is null)
        {
            Log.Warning(Channel, $"Settings file '{path}' {why}; {kept}starting with empty settings.");
            return;
        }
        try
        {
            WriteAtomically(path, Serialize(_entries), lastGood: null);
            outcome = "and written back as the file";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Written at the next save; the copy stays as it is until then.
            _keepLastGood = true;
            Changed();
            outcome = $"the file could not be written back yet ({e.Message})";
        }
        Log.Warning(Channel, $"Settings file '{path}' {why}; {kept}restored from its last good copy '{lastGood}' ({_entries.Count} entries), {outcome}.");
    }
}
