using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Config;
using Engine.Diagnostics;
using Engine.Storage;
using Engine.Core;

namespace Common.GameCore;

/// <summary>
/// The encrypted preference store. Entry names are MD5 digests of the keys; values are AES-256-CBC
/// (zero padding) cipher text in Base64. Plain values are cached per run, so each key is
/// deciphered at most once. The key and the vector are settings ("prefs.key", "prefs.iv").
/// </summary>
public sealed class CommonPrefsMgr
{
    static CommonPrefsMgr() => Singletons.Register(() => ResetInstance());

    private static CommonPrefsMgr? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<CommonPrefsMgr?> instanceLocal = new();

    private readonly string m_KEY;
    private readonly string m_IV;
    private readonly Aes m_Cipher;
    private byte[] m_Bytes = Array.Empty<byte>();
    private byte[] m_RgbIV = Array.Empty<byte>();
    private readonly Dictionary<string, string> _prefDict = new(StringComparer.Ordinal);

    // Keys whose record did not decipher, with the default handed out instead. Writing that same
    // default back is not a change by the player, so the record is left as it is.
    private readonly Dictionary<string, string> _unreadable = new(StringComparer.Ordinal);

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static CommonPrefsMgr Instance => instance ??= new CommonPrefsMgr();

    /// <summary>Forgets the singleton (a new run in tests).</summary>
    public static void ResetInstance() => instance = null;

    private CommonPrefsMgr()
    {
        m_KEY = AppSettings.Current.GetString("prefs.key") ?? "";
        m_IV = AppSettings.Current.GetString("prefs.iv") ?? "";
        m_Cipher = Aes.Create();
        m_Cipher.Padding = PaddingMode.Zeros;
        m_Cipher.Mode = CipherMode.CBC;
        m_Cipher.KeySize = 128;
        m_Cipher.BlockSize = 128;
        InitCrypto();
        CheckRecords();
    }

    private void Init() => InitCrypto();

    private void InitCrypto()
    {
        m_Bytes = Encoding.UTF8.GetBytes(m_KEY);
        try { m_RgbIV = Convert.FromBase64String(m_IV); }
        catch (FormatException) { m_RgbIV = Array.Empty<byte>(); }
        if (m_Bytes.Length != 32 || m_RgbIV.Length != 16)
            throw new InvalidOperationException("the settings need prefs.key (32 characters) and prefs.iv (Base64 of 16 bytes)");
        m_Cipher.Key = m_Bytes;
    }

    private static string GetHash(string text)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(text));
        return Convert.ToHexStringLower(digest);
    }

    private string Encrypt(string text)
    {
        var plain = Encoding.UTF8.GetBytes(text);
        if (plain.Length == 0) return "";
        return Convert.ToBase64String(m_Cipher.EncryptCbc(plain, m_RgbIV, PaddingMode.Zeros));
    }

    /// <summary>
    /// Deciphers a stored value; null when it is not Base64 of whole cipher blocks, or when the
    /// deciphered bytes are not text (a record enciphered with another key).
    /// </summary>
    private string? Decrypt(string text)
    {
        byte[] cipher;
        try { cipher = Convert.FromBase64String(text); }
        catch (FormatException) { return null; }
        if (cipher.Length % 16 != 0) return null;
        if (cipher.Length == 0) return "";
        var plain = m_Cipher.DecryptCbc(cipher, m_RgbIV, PaddingMode.None);
        try { return s_strictUtf8.GetString(plain).TrimEnd('\0'); }
        catch (DecoderFallbackException) { return null; }
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (_unreadable.TryGetValue(key, out var handedOut))
        {
            if (value == handedOut)
            {
                _prefDict[key] = value;
                return;
            }
        }
        // A value too large for the store is refused there (and logged): the record keeps what it held.
        if (!PlayerPrefs.SetString(GetHash(key), Encrypt(value))) return;
        _prefDict[key] = value;
        if (_unreadable.Remove(key))
            Log.Info("Prefs", $"record for '{key}' that could not be deciphered is replaced by a new value");
    }

    public string GetString(string key, string defaultValue)
    {
        if (_prefDict.TryGetValue(key, out var cached)) return cached;
        var result = defaultValue;
        var name = GetHash(key);
        if (PlayerPrefs.HasKey(name))
        {
            var plain = Decrypt(PlayerPrefs.GetString(name, ""));
            if (plain is null && PlayerPrefs.Store.RestoreFromLastGood(name, IsRecord))
            {
                Log.Warning("Prefs", $"record for '{key}' could not be deciphered; taken from the last good copy");
                plain = Decrypt(PlayerPrefs.GetString(name, ""));
            }
            if (plain is null)
            {
                // Kept as it is: a later run with the right key still finds it.
                if (!_unreadable.ContainsKey(key))
                    Log.Warning("Prefs", $"record for '{key}' cannot be deciphered and no good copy holds it; kept as it is, using the default until it is changed");
                _unreadable[key] = defaultValue;
                return defaultValue;
            }
            result = plain;
        }
        _prefDict[key] = result;
        return result;
    }

    /// <summary>
    /// The record <paramref name="key"/> as the store's file on disk holds it (the last successful
    /// save), deciphered; the default when the file holds none that reads.
    /// </summary>
    public string GetSavedString(string key, string defaultValue)
    {
        var text = PlayerPrefs.Store.GetSavedString(GetHash(key), "");
        return text.Length > 0 && Decrypt(text) is { } plain ? plain : defaultValue;
    }

    /// <summary>The saved record <paramref name="key"/> as a real (see <see cref="GetSavedString"/>).</summary>
    public float GetSavedFloat(string key, float defaultValue) =>
        TryParseReal(GetSavedString(key, defaultValue.ToString(CultureInfo.InvariantCulture)), out var v) ? (float)v : 0f;

    private bool IsRecord(string text) => Decrypt(text) is not null;

    private static bool IsRecordName(string name) =>
        name.Length == 32 && name.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    /// <summary>
    /// Before anything is read or written: every record of the store that does not decipher is taken
    /// from the store's last good copy when that holds one that does, so the first save cannot carry
    /// the damaged value into both files. The others stay as they are (a store written under another
    /// key would be lost by replacing them) and say so when they are read.
    /// </summary>
    private void CheckRecords()
    {
        var store = PlayerPrefs.Store;
        var restored = new List<string>();
        foreach (var name in store.Keys)
        {
            if (!IsRecordName(name) || !store.HasKey(name)) continue;
            var text = store.GetString(name, "");
            if (text.Length == 0 || IsRecord(text)) continue;
            if (store.RestoreFromLastGood(name, IsRecord)) restored.Add(name);
        }
        if (restored.Count > 0)
            Log.Warning("Prefs", $"{restored.Count} records could not be deciphered and were taken from the last good copy ({string.Join(", ", restored.Take(10))})");
    }

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));
    public int GetInt(string key, int defaultValue) =>
        int.TryParse(GetString(key, defaultValue.ToString(CultureInfo.InvariantCulture)), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public void SetLong(string key, long value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));
    public long GetLong(string key, long defaultValue) =>
        long.TryParse(GetString(key, defaultValue.ToString(CultureInfo.InvariantCulture)), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);
    public bool GetBool(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) != 0;

    // Reals are written in the invariant form. Stores written before that hold the form of the
    // machine's language then, which may differ from today's: read those too.
    public void SetFloat(string key, float value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));
    public float GetFloat(string key, float defaultValue) =>
        TryParseReal(GetString(key, defaultValue.ToString(CultureInfo.InvariantCulture)), out var v) ? (float)v : 0f;

    public void SetDouble(string key, double value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));
    public double GetDouble(string key, double defaultValue) =>
        TryParseReal(GetString(key, defaultValue.ToString("R", CultureInfo.InvariantCulture)), out var v) ? v : 0d;

    /// <summary>A stored real: the invariant form, else the current language's, else a decimal comma.</summary>
    internal static bool TryParseReal(string text, out double value)
    {
        const NumberStyles style = NumberStyles.Float;
        if (double.TryParse(text, style, CultureInfo.InvariantCulture, out value)) return true;
        if (double.TryParse(text, style, CultureInfo.CurrentCulture, out value)) return true;
        // Written under a decimal-comma language and read under another; some languages also write
        // their own minus sign.
        var normalised = text.Replace('\u2212', '-');
        if (normalised.Count(c => c == ',') == 1 && !normalised.Contains('.')) normalised = normalised.Replace(',', '.');
        return double.TryParse(normalised, style, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Whether the store holds a record for <paramref name="key"/> (readable or not).</summary>
    public bool HasKey(string key) => PlayerPrefs.HasKey(GetHash(key));

    /// <summary>Removes the stored record; values cached this run stay as they were.</summary>
    public void DeleteKey(string key) => PlayerPrefs.DeleteKey(GetHash(key));

    /// <summary>Deletes every entry of the whole store; values cached this run stay.</summary>
    public void CleanRecord() => PlayerPrefs.DeleteAll();

    public void SaveRecord() => PlayerPrefs.Save();

    // ---- named records ---------------------------------------------------------------------

    public int VersionCodeForFirstInstall
    {
        get => GetInt("version_code_for_first_install", -1);
        set => SetInt("version_code_for_first_install", value);
    }

    public string DeviceUniqueIdentifier
    {
        get => GetString("device_unique_identifier", "");
        set => SetString("device_unique_identifier", value);
    }

    public long FirstRunLocalTimestamp
    {
        get => GetLong("first_run_local_timestamp", -1);
        set => SetLong("first_run_local_timestamp", value);
    }

    public string LotteryServiceUserId
    {
        get => GetString("lottery_service_user_id", "");
        set => SetString("lottery_service_user_id", value);
    }

    public string WebConfigsCache
    {
        get => GetString("web_configs_cache", "");
        set => SetString("web_configs_cache", value);
    }

    public string LastABTestJson
    {
        get => GetString("last_ab_test_json", "");
        set => SetString("last_ab_test_json", value);
    }

    public bool DemoA
    {
        get => GetBool("_DemoA", true);
        set => SetBool("_DemoA", value);
    }

    public int GetDemoB(int i) => GetInt("_DemoB" + i.ToString(CultureInfo.InvariantCulture), 0);
    public void SetDemoB(int i, int value) => SetInt("_DemoB" + i.ToString(CultureInfo.InvariantCulture), value);

    /// <summary>The entry name a key is stored under (exposed for wire-format checks).</summary>
    internal static string EntryName(string key) => GetHash(key);
}
