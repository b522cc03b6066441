/*
 * Checks how the builder turns JSON tables and the settings file into output. The tests write
 * sources into a ContentFolder, build, and decode the result with the separate TableCipher of this
 * namespace, while the alias Tool names the builder's own cipher. Failing builds are examined
 * through the problems listed in ContentException, and a repeated key through the warnings of the
 * result.
 */
using System.Text;
using Tumblewise.Content;
using Tool = Tumblewise.Content.TableCipher;

namespace Content.Tests;

public class TableTests
{
    /// <summary>
    /// Throws on malformed bytes or lone surrogates instead of replacing them, so damage done by
    /// scrambling cannot pass unnoticed.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>
    /// The samples mix ASCII, several scripts, emoji made of surrogate pairs, control characters
    /// and a zero character, since scrambling works on UTF-16 units rather than whole characters.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "[{\"key\":1,\"message\":\"Hello\"}]",
        "สวัสดีครับ ยินดีต้อนรับ",
        "你好，世界 繁體中文 日本語のテキスト",
        "😀🎉👍🏽 flags 🇹🇭🇯🇵",
        "tabs\tand\nnew lines\r\n and \u0000 zero",
        "{0} of {1} ÷ × € ₿",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Scrambling_matches_the_independent_copy_and_undoes_itself(string text)
    {
        string scrambled = Tool.Scramble(text, ContentFolder.Key);

        Assert.Equal(TableCipher.Scramble(text, ContentFolder.Key), scrambled);
        Assert.Equal(text, Tool.Unscramble(scrambled, ContentFolder.Key));
        // Text without characters has nothing to change, so a difference is asked only of longer
        // text.
        if (text.Length > 0)
            Assert.NotEqual(text, scrambled);
        // Stored as UTF-8, the scrambled text must come back unit for unit.
        Assert.Equal(scrambled, StrictUtf8.GetString(StrictUtf8.GetBytes(scrambled)));
    }

    [Fact]
    public void A_built_table_decodes_back_to_its_source()
    {
        using var content = new ContentFolder();
        const string source = "[\n  {\"key\": 1, \"message\": \"Play\", \"th\": \"เล่น\", \"cn_sc\": \"开始\", \"jp\": \"プレイ\", \"e\": \"🎉🏆\"},\n  {\"key\": 2, \"message\": \"{0} of {1}\"}\n]\n";
        content.Write("tables/MessageCfg.json", source);

        content.Build();

        byte[] built = content.BuiltBytes("Data/MessageCfg");
        string scrambled = StrictUtf8.GetString(built);
        Assert.NotEqual(source, scrambled);
        // Decoded with the separate copy, because a mistake shared by both directions of the
        // builder's cipher would cancel itself out.
        Assert.Equal(source, TableCipher.Unscramble(scrambled, ContentFolder.Key));
    }

    [Fact]
    public void A_byte_order_mark_is_not_part_of_the_table()
    {
        using var content = new ContentFolder();
        // Joins the three UTF-8 bytes of the mark and the JSON into one array, so the file on disk
        // starts with the mark.
        content.Write("tables/AudioCfg.json", [.. "\uFEFF"u8, .. "[{\"key\":1}]"u8]);

        content.Build();

        Assert.Equal("[{\"key\":1}]", TableCipher.Unscramble(StrictUtf8.GetString(content.BuiltBytes("Data/AudioCfg")), ContentFolder.Key));
    }

    /// <summary>
    /// Pairs bad bytes with a fragment of the expected message. Rows count from zero, so the 5
    /// after one good object is row 1. In the UTF-8 case 0xC3 announces a two-byte character, but
    /// 0x28 cannot continue it.
    /// </summary>
    public static TheoryData<byte[], string> BadTables => new()
    {
        { "[{\"key\":1},"u8.ToArray(), "invalid JSON" },
        { "[{\"key\":1,}]"u8.ToArray(), "invalid JSON" },
        { "[{\"key\":1} // note\n]"u8.ToArray(), "invalid JSON" },
        { "{\"key\":1}"u8.ToArray(), "top level is an object" },
        { "[{\"key\":1}, 5]"u8.ToArray(), "row 1 is a number" },
        { "[[1]]"u8.ToArray(), "row 0 is an array" },
        { new byte[] { (byte)'[', 0xC3, 0x28, (byte)']' }, "not valid UTF-8" },
        { ""u8.ToArray(), "invalid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_bad_table_fails_the_build_naming_the_file_and_keeps_the_last_good_output(byte[] bad, string expected)
    {
        using var content = new ContentFolder();
        // A good build comes first so that there is output for the failed build to leave alone.
        content.Write("tables/Good.json", "[{\"key\":1}]");
        content.Build();
        var before = ContentFolder.Snapshot(content.Output);
        // The stamp goes when a build starts, so a failed build is never taken as up to date.
        before.Remove(".stamp");

        content.Write("tables/Broken.json", bad);
        var error = Assert.Throws<ContentException>(() => content.Build());

        // Exactly one problem is expected, so the good table beside the broken one must not be
        // reported.
        string problem = Assert.Single(error.Problems);
        Assert.StartsWith("tables/Broken.json: ", problem);
        Assert.Contains(expected, problem);
        Assert.Equal(before, ContentFolder.Snapshot(content.Output));
    }

    [Fact]
    public void Every_bad_file_is_reported_at_once()
    {
        using var content = new ContentFolder();
        content.Write("tables/A.json", "{}");
        content.Write("tables/B.json", "[1]");
        content.Write("templates/C.json", "[");

        var error = Assert.Throws<ContentException>(() => content.Build());

        // Cuts each problem at its first colon to get the path. The comparison also fixes the
        // order: tables before templates, and by name among the tables.
        Assert.Equal(["tables/A.json", "tables/B.json", "templates/C.json"], error.Problems.Select(p => p[..p.IndexOf(':')]));
    }

    [Fact]
    public void A_repeated_key_is_a_warning_not_an_error()
    {
        using var content = new ContentFolder();
        content.Write("tables/LevelTypeCfg.json", "[{\"key\":1,\"left\":1},{\"key\":2},{\"key\":1,\"left\":9}]");

        var result = content.Build();

        // Rows count from zero, so the third object is row 2. The build still finishes and writes
        // the table.
        Assert.Contains(result.Warnings, w => w.StartsWith("tables/LevelTypeCfg.json: row 2 repeats key 1"));
        Assert.True(File.Exists(content.Built("Data/LevelTypeCfg")));
    }

    /// <summary>
    /// The cases cover a key of the wrong length, one with eight characters that are not lowercase
    /// ASCII, a missing key, a wrong top level, bad prefs values beside a good table key, and a
    /// trailing comma.
    /// </summary>
    [Theory]
    [InlineData("{\"tableKey\": \"short\"}", "8 lowercase ASCII letters")]
    [InlineData("{\"tableKey\": \"ÄBCDEFGH\"}", "8 lowercase ASCII letters")]
    [InlineData("{\"other\": 1}", "\"tableKey\" must be a string")]
    [InlineData("[\"tableKey\"]", "top level must be an object")]
    [InlineData("{\"tableKey\": \"abcdefgh\", \"prefs\": {\"key\": \"tooShort\"}}", "prefs.key")]
    [InlineData("{\"tableKey\": \"abcdefgh\", \"prefs\": {\"iv\": \"AAEC\"}}", "prefs.iv")]
    [InlineData("{\"tableKey\": \"abcdefgh\",}", "invalid JSON")]
    public void A_bad_settings_file_fails_the_build(string settings, string expected)
    {
        using var content = new ContentFolder();
        content.Write("settings.json", settings);

        var error = Assert.Throws<ContentException>(() => content.Build());

        // Looks for one matching problem among those reported, so the test does not depend on how
        // many others the same settings cause.
        Assert.Contains(error.Problems, p => p.StartsWith("settings.json: ") && p.Contains(expected));
    }

    [Fact]
    public void The_settings_file_ships_unchanged_and_its_key_scrambles_the_tables()
    {
        using var content = new ContentFolder();
        // The uneven spacing shows whether the file was copied or parsed and written again, and
        // the key of its own shows that the builder takes the key from here.
        const string settings = "{\n  \"tableKey\": \"zyxwvuts\",\n  \"servers\": [ { \"key\": 1, \"prefix\": \"http://127.0.0.1:1\" } ]\n}\n";
        content.Write("settings.json", settings);
        content.Write("tables/SystemCfg.json", "[{\"key\":8,\"value\":\"3\"}]");

        content.Build();

        Assert.Equal(settings, Encoding.UTF8.GetString(content.BuiltBytes("settings.json")));
        Assert.Equal("[{\"key\":8,\"value\":\"3\"}]",
            TableCipher.Unscramble(StrictUtf8.GetString(content.BuiltBytes("Data/SystemCfg")), "zyxwvuts"));
    }
}
