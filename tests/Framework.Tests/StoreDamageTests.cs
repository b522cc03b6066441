using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Common.GameCore;
using Engine.Diagnostics;
using Engine.Storage;

namespace Framework.Tests;

/// <summary>
/// The store as a player's disk leaves it: another system language, a damaged entry, a cut-off or
/// scrambled file, a record enciphered with another key. Every case runs through the real store
/// file and the preference store on top of it.
/// </summary>
public sealed class StoreDamageTests
{
    private static string Name(string key) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(key)));

    private static string PrefsFile(PrefsFixture f) => Path.Combine(f.Dir, "prefs.json");

    /// <summary>A case: what the earlier run left (culture, writes, damage), and what the next run must find.</summary>
    public sealed record StoreCase(string Name, string WriteCulture, string ReadCulture, Action<PrefsFixture> Damage,
        Action<PrefsFixture, MemoryLogSink> Check)
    {
        public override string ToString() => Name;
    }

    private static void WriteFile(PrefsFixture f, string text) => File.WriteAllText(PrefsFile(f), text, new UTF8Encoding(false));

    private static string[] Aside(PrefsFixture f) => Directory.GetFiles(f.Dir, "prefs.json.corrupt-*");

    private static int Warnings(MemoryLogSink log) => log.Lines.Count(l => l.Level >= LogLevel.Warning);

    public static TheoryData<StoreCase> Cases => new()
    {
        new StoreCase("German-written real read under English", "de-DE", "en-US",
            f =>
            {
                // What the store held before reals were written in the invariant form.
                CommonPrefsMgr.Instance.SetString("CashCount", 12.5f.ToString(CultureInfo.CurrentCulture));
                CommonPrefsMgr.Instance.SetString("SW_Coins", (-0.75).ToString(CultureInfo.CurrentCulture));
                CommonPrefsMgr.Instance.SetFloat("written_now", 3.25f);
            },
            (f, log) =>
            {
                Assert.Equal(12.5f, CommonPrefsMgr.Instance.GetFloat("CashCount", 0));
                Assert.Equal(-0.75d, CommonPrefsMgr.Instance.GetDouble("SW_Coins", 0));
                Assert.Equal(3.25f, CommonPrefsMgr.Instance.GetFloat("written_now", 0));
            }),
        new StoreCase("English-written real read under German", "en-US", "de-DE",
            f =>
            {
                CommonPrefsMgr.Instance.SetString("CashCount", 1234.5f.ToString(CultureInfo.CurrentCulture));
                CommonPrefsMgr.Instance.SetDouble("SW_Coins", 0.1);
            },
            (f, log) =>
            {
                Assert.Equal(1234.5f, CommonPrefsMgr.Instance.GetFloat("CashCount", 0));
                Assert.Equal(0.1d, CommonPrefsMgr.Instance.GetDouble("SW_Coins", 0));
            }),
        new StoreCase("one bad entry among good ones", "en-US", "en-US",
            f =>
            {
                CommonPrefsMgr.Instance.SetFloat("CashCount", 8.5f);
                f.Store.SetInt("CurLevel", 7);
                f.Store.Save();
                var text = File.ReadAllText(PrefsFile(f));
                // A fractional level, a null and a wrong type beside the good entries.
                text = text.Replace("\"entries\": {", "\"entries\": {\"Game_Self_Rank\": {\"i\": 1.5}, \"n\": null, \"t\": {\"s\": 4},");
                WriteFile(f, text);
            },
            (f, log) =>
            {
                Assert.Equal(7, PlayerPrefs.GetInt("CurLevel", 1));
                Assert.Equal(8.5f, CommonPrefsMgr.Instance.GetFloat("CashCount", 0));
                Assert.False(PlayerPrefs.HasKey("Game_Self_Rank"));
                var line = Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning);
                Assert.Contains("Game_Self_Rank, n, t", line.Message);
                // The file as it was is kept before the next save rewrites it.
                Assert.Contains("Game_Self_Rank", File.ReadAllText(Assert.Single(Aside(f))));
            }),
        new StoreCase("a bad entry the last good copy still holds", "en-US", "en-US",
            f =>
            {
                f.Store.SetInt("CurLevel", 7);
                f.Store.Save();
                f.Store.SetInt("Game_Self_Rank", 500);
                f.Store.Save(); // the last good copy holds level 7
                WriteFile(f, File.ReadAllText(PrefsFile(f)).Replace("\"i\": 7", "\"i\": 7.5"));
            },
            (f, log) =>
            {
                Assert.Equal(7, PlayerPrefs.GetInt("CurLevel", 1));
                Assert.Equal(500, PlayerPrefs.GetInt("Game_Self_Rank", 0));
                Assert.Contains("taken from the last good copy (CurLevel)", Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning).Message);
            }),
        new StoreCase("truncated main file with a good last copy", "en-US", "en-US",
            f =>
            {
                f.Store.SetInt("CurLevel", 7);
                CommonPrefsMgr.Instance.SetFloat("CashCount", 8.5f);
                f.Store.Save();
                f.Store.SetInt("CurLevel", 8);
                f.Store.Save(); // the level-7 file becomes the last good copy
                var text = File.ReadAllText(PrefsFile(f));
                WriteFile(f, text[..(text.Length / 2)]);
            },
            (f, log) =>
            {
                Assert.Equal(7, PlayerPrefs.GetInt("CurLevel", 1));
                Assert.Equal(8.5f, CommonPrefsMgr.Instance.GetFloat("CashCount", 0));
                Assert.Equal(1, Warnings(log));
                Assert.Single(Aside(f));
                // The next save writes the main file from it and keeps the last good copy as it was.
                PlayerPrefs.Save();
                Assert.Equal(7, new SettingsStore(PrefsFile(f)).GetInt("CurLevel", 1));
                Assert.Equal(7, new SettingsStore(PrefsFile(f) + SettingsStore.LastGoodSuffix).GetInt("CurLevel", 1));
            }),
        new StoreCase("garbage with no last copy", "en-US", "en-US",
            f => WriteFile(f, "\u0001\u0002 not a settings file"),
            (f, log) =>
            {
                Assert.Equal(1, PlayerPrefs.GetInt("CurLevel", 1));
                Assert.Equal(0, PlayerPrefs.Store.Count);
                Assert.Equal("\u0001\u0002 not a settings file", File.ReadAllText(Assert.Single(Aside(f))));
                Assert.Equal(1, Warnings(log));
            }),
        new StoreCase("a record value with one changed character, the last good copy holding it", "en-US", "en-US",
            f =>
            {
                CommonPrefsMgr.Instance.SetFloat("CashCount", 74.73f);
                f.Store.SetInt("CurLevel", 21);
                f.Store.Save();
                f.Store.SetInt("Game_Self_Rank", 500);
                f.Store.Save(); // the last good copy holds the cash too
                var stored = f.Store.GetString(Name("CashCount"));
                var damaged = stored[..5] + (stored[5] == 'A' ? 'B' : 'A') + stored[6..];
                WriteFile(f, File.ReadAllText(PrefsFile(f)).Replace(stored, damaged));
            },
            (f, log) =>
            {
                var p = CommonPrefsMgr.Instance;
                Assert.Equal(74.73f, p.GetFloat("CashCount", 0));
                Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("taken from the last good copy"));
                // A reward adds to the good balance, and both files keep it.
                p.SetFloat("CashCount", 74.73f + 7.34f);
                PlayerPrefs.Save();
                PlayerPrefs.Store = new SettingsStore(PrefsFile(f));
                CommonPrefsMgr.ResetInstance();
                Assert.Equal(74.73f + 7.34f, CommonPrefsMgr.Instance.GetFloat("CashCount", 0));
            }),
        new StoreCase("a record name with one flipped bit, the last good copy holding it", "en-US", "en-US",
            f =>
            {
                CommonPrefsMgr.Instance.SetFloat("CashCount", 74.73f);
                f.Store.Save();
                f.Store.SetInt("CurLevel", 21);
                f.Store.Save();
                var name = Name("CashCount");
                var flipped = (char)(name[0] ^ 1) + name[1..];
                WriteFile(f, File.ReadAllText(PrefsFile(f)).Replace(name, flipped));
            },
            (f, log) =>
            {
                Assert.Equal(74.73f, CommonPrefsMgr.Instance.GetFloat("CashCount", 0));
                Assert.Equal(21, PlayerPrefs.GetInt("CurLevel", 1));
                Assert.Contains("lacks 1 entries", Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning).Message);
            }),
        new StoreCase("a record value damaged with no good copy", "en-US", "en-US",
            f =>
            {
                CommonPrefsMgr.Instance.SetFloat("CashCount", 74.73f);
                f.Store.Save();
                var stored = f.Store.GetString(Name("CashCount"));
                WriteFile(f, File.ReadAllText(PrefsFile(f)).Replace(stored, stored[..5] + (stored[5] == 'A' ? 'B' : 'A') + stored[6..]));
            },
            (f, log) =>
            {
                // Only when no good copy exists does a record start from its default, and the log says so.
                Assert.Equal(0f, CommonPrefsMgr.Instance.GetFloat("CashCount", 0));
                Assert.Contains("no good copy", Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning).Message);
            }),
        new StoreCase("a record that does not decrypt", "en-US", "en-US",
            f =>
            {
                CommonPrefsMgr.Instance.SetFloat("CashCount", 8.5f);
                f.Store.SetString(Name("SW_Coins"), "not Base64 at all!");
                // Enciphered under another key: deciphers to bytes that are not text.
                using var aes = Aes.Create();
                aes.Key = Encoding.UTF8.GetBytes("ZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZ");
                var other = aes.EncryptCbc(Encoding.UTF8.GetBytes("42.5 and some more text"), new byte[16], PaddingMode.Zeros);
                f.Store.SetString(Name("ShopBackgroundItemUse_id"), Convert.ToBase64String(other));
            },
            (f, log) =>
            {
                var p = CommonPrefsMgr.Instance;
                var coins = PlayerPrefs.GetString(Name("SW_Coins"));
                var shop = PlayerPrefs.GetString(Name("ShopBackgroundItemUse_id"));
                Assert.Equal(8.5f, p.GetFloat("CashCount", 0));
                Assert.Equal(0f, p.GetFloat("SW_Coins", 0));
                Assert.Equal(101, p.GetInt("ShopBackgroundItemUse_id", 101));
                // Writing back the default it was handed is not a change: the records stay as they were.
                p.SetFloat("SW_Coins", 0);
                p.SetInt("ShopBackgroundItemUse_id", 101);
                PlayerPrefs.Save();
                var reread = new SettingsStore(PrefsFile(f));
                Assert.Equal(coins, reread.GetString(Name("SW_Coins")));
                Assert.Equal(shop, reread.GetString(Name("ShopBackgroundItemUse_id")));
                Assert.Equal(2, log.Lines.Count(l => l.Level >= LogLevel.Warning && l.Message.Contains("cannot be deciphered")));
                // The player's next real change replaces it.
                p.SetFloat("SW_Coins", 1.5f);
                PlayerPrefs.Save();
                Assert.NotEqual(coins, new SettingsStore(PrefsFile(f)).GetString(Name("SW_Coins")));
            }),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_next_run_keeps_what_can_be_read(StoreCase c)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            using var f = new PrefsFixture();
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(c.WriteCulture);
            c.Damage(f);
            if (f.Store.IsDirty) f.Store.Save();

            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(c.ReadCulture);
            var log = new MemoryLogSink();
            Log.AddSink(log);
            try
            {
                // A new run: the store file read again, an empty cache.
                PlayerPrefs.Store = new SettingsStore(PrefsFile(f));
                CommonPrefsMgr.ResetInstance();
                c.Check(f, log);
            }
            finally
            {
                Log.RemoveSink(log);
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
