using System.Security.Cryptography;
using System.Text;
using Common.GameCore;

namespace Framework.Tests;

public sealed class CommonPrefsMgrTests
{
    private static string Name(string key) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(key)));

    [Fact]
    public void Records_survive_a_restart_and_are_never_stored_in_the_clear()
    {
        using var f = new PrefsFixture();
        var p = CommonPrefsMgr.Instance;
        p.SetString("greeting", "สวัสดี 你好");
        p.SetInt("level", -1);
        p.SetLong("stamp", 1767225600000);
        p.SetBool("music", true);
        p.LastABTestJson = "{\"a\":1}";
        p.SetDemoB(3, 9);
        f.Restart();
        p = CommonPrefsMgr.Instance;
        Assert.Equal("สวัสดี 你好", p.GetString("greeting", ""));
        Assert.Equal(-1, p.GetInt("level", 0));
        Assert.Equal(1767225600000, p.GetLong("stamp", 0));
        Assert.True(p.GetBool("music", false));
        Assert.Equal("{\"a\":1}", p.LastABTestJson);
        Assert.Equal(9, PlayerPrefsValue(f, "_DemoB3") is { } ? p.GetDemoB(3) : -1);
        foreach (var key in f.Store.Keys)
        {
            Assert.Matches("^[0-9a-f]{32}$", key);
            Assert.DoesNotContain("a\":1", f.Store.GetString(key));
        }
    }

    private static string? PlayerPrefsValue(PrefsFixture f, string key) =>
        f.Store.HasKey(Name(key)) ? f.Store.GetString(Name(key)) : null;

    [Fact]
    public void The_cache_answers_first_reads_until_a_new_run()
    {
        using var f = new PrefsFixture();
        var p = CommonPrefsMgr.Instance;
        Assert.Equal(5, p.GetInt("absent", 5));
        Assert.Equal(5, p.GetInt("absent", 7));        // the first default is cached
        Assert.False(f.Store.HasKey(Name("absent")));   // nothing written by reading
        p.SetString("kept", "value");
        p.DeleteKey("kept");
        Assert.Equal("value", p.GetString("kept", "gone"));
        p.CleanRecord();
        Assert.Equal("value", p.GetString("kept", "gone"));
        f.Restart();
        Assert.Equal("gone", CommonPrefsMgr.Instance.GetString("kept", "gone"));
    }

    [Theory]
    [InlineData("abc", 5, 0)]          // not a number: 0, not the default
    [InlineData("2", 0, 2)]
    public void Typed_reads_parse_the_stored_text(string stored, int fallback, int expected)
    {
        using var f = new PrefsFixture();
        CommonPrefsMgr.Instance.SetString("n", stored);
        f.Restart();
        Assert.Equal(expected, CommonPrefsMgr.Instance.GetInt("n", fallback));
        f.Restart();
        Assert.Equal(expected != 0, CommonPrefsMgr.Instance.GetBool("n", false));
    }

    [Fact]
    public void Trailing_nul_characters_are_lost_and_other_texts_come_back_unchanged()
    {
        using var f = new PrefsFixture();
        CommonPrefsMgr.Instance.SetString("a", "end\0\0");
        CommonPrefsMgr.Instance.SetString("b", new string('x', 16));
        CommonPrefsMgr.Instance.SetString("c", "");
        f.Restart();
        Assert.Equal("end", CommonPrefsMgr.Instance.GetString("a", "?"));
        Assert.Equal(new string('x', 16), CommonPrefsMgr.Instance.GetString("b", "?"));
        Assert.Equal("", CommonPrefsMgr.Instance.GetString("c", "?"));
        Assert.Equal(24, f.Store.GetString(Name("b")).Length); // exactly one block: no padding block
    }

    [Theory]
    [InlineData("not base64!!")]
    [InlineData("AAAA")]                   // three bytes: not whole blocks
    public void An_undecipherable_record_answers_the_default_and_is_not_cached(string stored)
    {
        using var f = new PrefsFixture();
        f.Store.SetString(Name("broken"), stored);
        Assert.Equal("dflt", CommonPrefsMgr.Instance.GetString("broken", "dflt"));
        CommonPrefsMgr.Instance.SetString("broken", "fixed");
        Assert.Equal("fixed", CommonPrefsMgr.Instance.GetString("broken", "dflt"));
    }

    [OpenSslFact]
    public void The_record_format_matches_an_independent_aes_implementation()
    {
        using var f = new PrefsFixture();
        var keyHex = Convert.ToHexString(Encoding.UTF8.GetBytes(PrefsFixture.Key));
        var ivHex = Convert.ToHexString(Convert.FromBase64String(PrefsFixture.IvBase64));
        const string text = "Tumblewise records: level 42, 💰 3.50";

        // A record made by openssl reads back through the store.
        var padded = Encoding.UTF8.GetBytes(text).ToList();
        while (padded.Count % 16 != 0) padded.Add(0);
        var cipher = OpenSsl.Run(["enc", "-aes-256-cbc", "-nopad", "-K", keyHex, "-iv", ivHex], padded.ToArray());
        f.Store.SetString(Name("from_openssl"), Convert.ToBase64String(cipher));
        Assert.Equal(text, CommonPrefsMgr.Instance.GetString("from_openssl", ""));

        // A record the store writes deciphers with openssl.
        CommonPrefsMgr.Instance.SetString("to_openssl", text);
        var ours = Convert.FromBase64String(f.Store.GetString(Name("to_openssl")));
        var plain = OpenSsl.Run(["enc", "-d", "-aes-256-cbc", "-nopad", "-K", keyHex, "-iv", ivHex], ours);
        Assert.Equal(text, Encoding.UTF8.GetString(plain).TrimEnd('\0'));

        // Entry names are the MD5 of the key, as openssl computes it.
        var md5 = Encoding.ASCII.GetString(OpenSsl.Run(["dgst", "-md5", "-r"], Encoding.UTF8.GetBytes("to_openssl"))).Split(' ')[0];
        Assert.True(f.Store.HasKey(md5));
    }
}
