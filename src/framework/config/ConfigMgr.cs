using System.Globalization;
using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Config;
using Engine.Diagnostics;
using Engine.Core;

namespace Common.GameCore;

/// <summary>
/// Configuration tables and the message table. A table is the resource "Data/&lt;TableName&gt;": a JSON
/// array of rows, scrambled by XOR-ing each UTF-16 code unit with the table key (the setting
/// "tableKey"). It is loaded on its first lookup, keyed by <see cref="IConfig.Key"/> in file order
/// and kept for the run. Failures answer nothing or an empty array and are logged.
/// </summary>
public sealed class ConfigMgr
{
    static ConfigMgr() => Singletons.Register(() => ResetInstance());

    internal const string LogChannel = "Config";

    /// <summary>The setting that holds the table key.</summary>
    public const string TableKeySetting = "tableKey";

    private static ConfigMgr? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<ConfigMgr?> instanceLocal = new();

    // Rows are read by public field name, exactly as the table spells it. The resolver reads them
    // as the stock reflection resolver would, without its first-use cost.
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        TypeInfoResolver = TableJsonTypeInfoResolver.Instance,
    };

    private Dictionary<string, TableRows> m_AllCfgMapping = new(StringComparer.Ordinal);
    private Dictionary<string, MessageCfg> m_MessageMapping = new(StringComparer.Ordinal);

    public static ConfigMgr Instance => instance ??= new ConfigMgr();

    /// <summary>Forgets the singleton and every loaded table (a new run in tests).</summary>
    public static void ResetInstance() => instance = null;

    private ConfigMgr() => Init();

    public void Init()
    {
        m_AllCfgMapping = new Dictionary<string, TableRows>(StringComparer.Ordinal);
        m_MessageMapping = new Dictionary<string, MessageCfg>(StringComparer.Ordinal);
        InitMessageConfig(null);
    }

    /// <summary>The scrambled text of "Data/<paramref name="tableName"/>", or null (logged) when there is none.</summary>
    public string? LoadFile(string tableName)
    {
        string path = "Data/" + tableName;
        var text = ResMgr.Instance.LoadData(path);
        if (text is null) Log.Error(LogChannel, "load json config file fail! path=" + path);
        return text;
    }

    private TableRows? LoadConfig<T>(string? tableName) where T : AbstractConfig
    {
        tableName ??= typeof(T).Name;
        var text = LoadFile(tableName);
        if (text is null) return null;
        return TryLoad<T>(tableName, text);
    }

    /// <summary>
    /// Reads a table from its scrambled text and stores it under <paramref name="tableName"/>,
    /// replacing what was there. Text that is not an array of rows is logged, nothing is stored and
    /// the answer is an empty map.
    /// </summary>
    public IReadOnlyDictionary<int, IConfig> LoadConfig<T>(string tableName, string text) where T : AbstractConfig =>
        TryLoad<T>(tableName, text) ?? new TableRows();

    private TableRows? TryLoad<T>(string tableName, string? text) where T : AbstractConfig
    {
        if (text is null)
        {
            Log.Error(LogChannel, $"{tableName}.json: no text");
            return null;
        }
        var key = TableKey();
        if (key is null) return null;

        T?[]? rows;
        try
        {
            rows = Deserialize((JsonTypeInfo<T?[]>)JsonOptions.GetTypeInfo(typeof(T?[])), text, key);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error(LogChannel, $"{tableName}.json is not a table of {typeof(T).Name}: {e.Message}");
            return null;
        }
        if (rows is null)
        {
            Log.Error(LogChannel, $"{tableName}.json is not a table of {typeof(T).Name}: null");
            return null;
        }

        var map = new TableRows(rows.Length);
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row is null)
            {
                Log.Error(LogChannel, $"{tableName}.json row {i} is null; skipped");
                continue;
            }
            try
            {
                row.OnComplete();
            }
            catch (Exception e)
            {
                Log.Exception(LogChannel, e, $"{tableName}.json row {i}: OnComplete failed; skipped");
                continue;
            }
            if (!map.TryAdd(row.Key, row))
                Log.Error(LogChannel, $"{tableName}.json has a duplicate key {row.Key}; the first row is kept");
        }
        m_AllCfgMapping[tableName] = map;
        return map;
    }

    public T? GetConfig<T>(int key) where T : AbstractConfig => Lookup<T>(null, key);

    public T? GetConfigByTable<T>(string tableName, int key) where T : AbstractConfig => Lookup<T>(tableName, key);

    private T? Lookup<T>(string? tableName, int key) where T : AbstractConfig
    {
        string name = tableName ?? typeof(T).Name;
        var map = TableOf<T>(name);
        if (map is not null && map.TryGetValue(key, out var record))
        {
            if (record is T typed) return typed;
            Log.Error(LogChannel, $"{name}.json key {key} is a {record.GetType().Name}, not a {typeof(T).Name}");
            return null;
        }
        Log.Error(LogChannel, $"{name}.json ({typeof(T).Name}) has no key {key}");
        return null;
    }

    /// <summary>Every record (of the table named after <typeparamref name="T"/> when no name is given) that passes the filter, in file order.</summary>
    public T[] GetAllConfig<T>(string? tableName = null, ConfigFilterDelegate? filter = null) where T : AbstractConfig =>
        Select<T>(TableOf<T>(tableName ?? typeof(T).Name), filter);

    /// <summary>As <see cref="GetAllConfig{T}(string?, ConfigFilterDelegate?)"/>, loading a table not loaded yet from the scrambled <paramref name="text"/>.</summary>
    public T[] GetAllConfig<T>(string text, string tableName, ConfigFilterDelegate? filter) where T : AbstractConfig
    {
        if (!m_AllCfgMapping.TryGetValue(tableName, out var map)) map = TryLoad<T>(tableName, text);
        return Select<T>(map, filter);
    }

    private TableRows? TableOf<T>(string tableName) where T : AbstractConfig =>
        m_AllCfgMapping.TryGetValue(tableName, out var map) ? map : LoadConfig<T>(tableName);

    private static T[] Select<T>(TableRows? map, ConfigFilterDelegate? filter) where T : AbstractConfig
    {
        if (map is null) return Array.Empty<T>();
        var kept = new List<T>(map.Count);
        foreach (var record in map.Rows)
        {
            if (record is T typed && (filter is null || filter(record))) kept.Add(typed);
        }
        return kept.ToArray();
    }

    /// <summary>Unscrambles <paramref name="text"/> and maps its JSON to one <typeparamref name="T"/>; null (logged) when it does not fit.</summary>
    public T? DecryptJsonToObject<T>(string text)
    {
        var key = TableKey();
        if (key is null || text is null) return default;
        try
        {
            return Deserialize((JsonTypeInfo<T>)JsonOptions.GetTypeInfo(typeof(T)), text, key);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error(LogChannel, $"scrambled JSON is not a {typeof(T).Name}: {e.Message}");
            return default;
        }
    }

    /// <summary>The unscrambled text (scrambling and unscrambling are the same operation).</summary>
    public string DecryptJson(string text)
    {
        var key = TableKey();
        if (key is null || text is null) return "";
        return string.Create(text.Length, (text, key), static (units, state) => TextDecrypt(state.text, state.key, units));
    }

    /// <summary>
    /// Loads the message table: from plain <paramref name="json"/> when given, otherwise from the
    /// scrambled resource "Data/MessageCfg". The first row of a key wins.
    /// </summary>
    public void InitMessageConfig(string? json)
    {
        string? scrambled = null, key = null;
        if (string.IsNullOrEmpty(json))
        {
            scrambled = ResMgr.Instance.LoadData("Data/MessageCfg");
            if (string.IsNullOrEmpty(scrambled))
            {
                Log.Error(LogChannel, "no message table is configured (Data/MessageCfg)");
                return;
            }
            key = TableKey();
            if (key is null) return;
        }

        MessageCfg?[]? rows;
        try
        {
            var info = (JsonTypeInfo<MessageCfg?[]>)JsonOptions.GetTypeInfo(typeof(MessageCfg?[]));
            rows = scrambled is not null ? Deserialize(info, scrambled, key!) : JsonSerializer.Deserialize(json!, info);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error(LogChannel, $"MessageCfg.json is not a message table: {e.Message}");
            return;
        }
        if (rows is null) return;
        foreach (var row in rows)
        {
            if (row?.key is null) continue;
            if (!m_MessageMapping.TryAdd(row.key, row))
                Log.Error(LogChannel, $"MessageCfg.json has a duplicate key {row.key}; the first row is kept");
        }
    }

    public MessageCfg? GetMessageCfg(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Error(LogChannel, "a message key must not be empty");
            return null;
        }
        if (m_MessageMapping.TryGetValue(key, out var cfg)) return cfg;
        Log.Error(LogChannel, $"MessageCfg.json has no key {key}");
        return null;
    }

    /// <summary>The message in the current language (through the app face); empty when the key is unknown.</summary>
    public string GetMessage(string key) => global::Common.AppFace.Instance.GetLanguageMessage(key) ?? "";

    /// <summary>
    /// The message used as a composite format over <paramref name="args"/>. A message whose
    /// placeholders do not fit the arguments is logged and given unformatted.
    /// </summary>
    public string GetMessageFormat(string key, params object?[]? args)
    {
        var format = GetMessage(key);
        try
        {
            // Numbers in player texts follow the player's regional format.
            return string.Format(CultureInfo.CurrentCulture, format, args ?? Array.Empty<object?>());
        }
        catch (FormatException e)
        {
            Log.Error(LogChannel, $"message {key} does not format with {args?.Length ?? 0} argument(s): {e.Message}");
            return format;
        }
    }

    /// <summary>Maps the JSON of the unscrambled <paramref name="scrambled"/>, unscrambled into a pooled buffer rather than a new string.</summary>
    private static TValue? Deserialize<TValue>(JsonTypeInfo<TValue> info, string scrambled, string key)
    {
        var buffer = ArrayPool<char>.Shared.Rent(scrambled.Length);
        try
        {
            var units = buffer.AsSpan(0, scrambled.Length);
            TextDecrypt(scrambled, key, units);
            return JsonSerializer.Deserialize(units, info);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(buffer);
        }
    }

    /// <summary>XOR of every UTF-16 code unit with the key's unit at the same position modulo its length, into <paramref name="units"/> (as long as the text).</summary>
    /// <summary>The unscrambled <paramref name="text"/> under <paramref name="key"/>, without the singleton (start-up checks).</summary>
    public static string Unscramble(string text, string key)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentException.ThrowIfNullOrEmpty(key);
        return string.Create(text.Length, (text, key), static (units, state) => TextDecrypt(state.text, state.key, units));
    }

    private static void TextDecrypt(string msg, string secretKey, Span<char> units)
    {
        for (int i = 0, k = 0; i < units.Length; i++)
        {
            units[i] = (char)(msg[i] ^ secretKey[k]);
            if (++k == secretKey.Length) k = 0;
        }
    }

    private static string? TableKey()
    {
        var key = AppSettings.Current.GetString(TableKeySetting);
        if (string.IsNullOrEmpty(key))
        {
            Log.Error(LogChannel, $"the setting {TableKeySetting} is missing; tables cannot be read");
            return null;
        }
        return key;
    }
}
