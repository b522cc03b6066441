using System.Text.Json;
using Common;
using Common.GameCore;
using Engine.Config;
using Engine.Resources;
using EngineResources = Engine.Resources.Resources;

namespace Framework.Tests;

public sealed class ConfigMgrTests
{
    private const string Messages = """
        [
          {"key": "play", "message": "Play", "cn": "开始(cn)", "cn_sc": "开始", "cn_tr": "開始", "de": "Spielen", "fr": "Jouer",
           "es": "Jugar", "pt": "Jogar", "jp": "プレイ", "ru": "Играть", "th": "เล่น", "ko": "플레이"},
          {"key": "of", "message": "{0} of {1}"},
          {"key": "braces", "message": "{{{0}}}"},
          {"key": "broken", "message": "{2} and {"},
          {"key": "play", "message": "second play row"},
          {"key": "empty_de", "message": "English", "de": ""}
        ]
        """;

    /// <summary>The app face the game installs: the language rule over the message record.</summary>
    private sealed class LanguageFace(SystemLanguage language) : IAppFace
    {
        public void WatchVideo(Action<bool>? callback, string tab, string statisticsObject) { }
        public void ShowBanner(bool show) { }
        public void Upload(string operationCode, string entrance, string tab, string remark, string statisticsObject) { }
        public void UploadSensor(string name, object? obj) { }
        public int GetVersionCode() => 1;
        public string GetLanguageMessage(string key) => ConfigMgr.Instance.GetMessageCfg(key)?.GetText(GetLanguage()) ?? "";
        public SystemLanguage GetLanguage() => language;
    }

    [Fact]
    public void Rows_keep_file_order_the_first_of_a_duplicated_id_wins_and_filters_select()
    {
        using var f = new FrameworkFixture();
        f.WriteTable("LevelTypeCfg", """
            [{"key": 5, "left": 50, "interval": 2},
             {"key": 1, "left": 10, "interval": 3, "cashLevelOffset": [1, 2]},
             {"key": 5, "left": 99, "interval": 9},
             {"key": 3, "left": 30, "interval": 4, "unknownColumn": "ignored"}]
            """);
        var cfg = ConfigMgr.Instance;

        Assert.Equal(new[] { 5, 1, 3 }, cfg.GetAllConfig<LevelTypeCfg>().Select(r => r.Key));
        Assert.Equal(50, cfg.GetConfig<LevelTypeCfg>(5)!.Left);
        Assert.Equal(new[] { 1, 2 }, cfg.GetConfig<LevelTypeCfg>(1)!.CashLevelOffset);
        Assert.Empty(cfg.GetConfig<LevelTypeCfg>(3)!.PointLevelOffset);
        Assert.True(f.Logged("LevelTypeCfg.json has a duplicate key 5"));
        Assert.Equal(new[] { 5, 3 }, cfg.GetAllConfig<LevelTypeCfg>(filter: c => ((LevelTypeCfg)c).Left >= 30).Select(r => r.Key));
        Assert.Null(cfg.GetConfig<LevelTypeCfg>(42));
        Assert.True(f.Logged("has no key 42"));
    }

    [Fact]
    public void A_table_is_read_once_and_named_tables_come_from_their_own_file()
    {
        using var f = new FrameworkFixture();
        f.WriteTable("AudioCfg", """[{"key": 1, "name": "click", "type": 1, "volume": 50, "loop": true, "source": 2, "skip": true}]""");
        f.WriteTable("OtherSounds", """[{"key": 1, "name": "other"}]""");

        var click = ConfigMgr.Instance.GetConfig<AudioCfg>(1)!;
        Assert.Equal(("click", EAudioType.UI, 0.5f, true, 2, true), (click.Path, click.Type, click.Volume, click.Loop, click.SourceId, click.Skip));
        Assert.Equal("other", ConfigMgr.Instance.GetConfigByTable<AudioCfg>("OtherSounds", 1)!.Path);

        // Loaded tables stay: a changed file is not read again, the same record is shared.
        f.WriteTable("AudioCfg", """[{"key": 1, "name": "changed"}]""");
        Assert.Same(click, ConfigMgr.Instance.GetConfig<AudioCfg>(1));
    }

    public static TheoryData<string?, string> UnreadableTables => new()
    {
        { null, "load json config file fail! path=Data/AudioCfg" },
        { "{\"key\": 1}", "AudioCfg.json is not a table of AudioCfg" },
        { "[{\"key\": \"one\"}]", "AudioCfg.json is not a table of AudioCfg" },
        { "[{\"key\": 1,", "AudioCfg.json is not a table of AudioCfg" },
    };

    [Theory]
    [MemberData(nameof(UnreadableTables))]
    public void A_missing_or_unreadable_table_answers_empty_is_logged_and_is_tried_again(string? content, string logged)
    {
        using var f = new FrameworkFixture();
        if (content is not null) f.WriteTable("AudioCfg", content);

        Assert.Empty(ConfigMgr.Instance.GetAllConfig<AudioCfg>());
        Assert.Null(ConfigMgr.Instance.GetConfig<AudioCfg>(1));
        Assert.True(f.Logged(logged));

        f.WriteTable("AudioCfg", """[{"key": 1, "name": "click"}]""");
        Assert.Equal("click", ConfigMgr.Instance.GetConfig<AudioCfg>(1)!.Path);
    }

    [Fact]
    public void An_empty_table_gives_an_empty_array_and_load_config_replaces_a_table()
    {
        using var f = new FrameworkFixture();
        f.WriteTable("AudioCfg", "[]");
        Assert.Empty(ConfigMgr.Instance.GetAllConfig<AudioCfg>());

        var map = ConfigMgr.Instance.LoadConfig<AudioCfg>("AudioCfg", FrameworkFixture.Scramble("""[{"key": 7, "name": "new"}]""", FrameworkFixture.TableKey));
        Assert.Equal(new[] { 7 }, map.Keys);
        Assert.Equal("new", ConfigMgr.Instance.GetConfig<AudioCfg>(7)!.Path);

        // The text form loads only a table that is not loaded yet.
        var fromText = ConfigMgr.Instance.GetAllConfig<AudioCfg>(FrameworkFixture.Scramble("""[{"key": 8}]""", FrameworkFixture.TableKey), "Extra", null);
        Assert.Equal(8, Assert.Single(fromText).Key);
        Assert.Equal(7, Assert.Single(ConfigMgr.Instance.GetAllConfig<AudioCfg>("[]", "AudioCfg", null)).Key);
    }

    [Fact]
    public void OnComplete_runs_once_per_row_before_it_is_keyed()
    {
        using var f = new FrameworkFixture();
        f.WriteTable("DerivedCfg", """[{"id": 4, "word": "ab"}, {"id": 9, "word": "c"}]""");
        var rows = ConfigMgr.Instance.GetAllConfig<DerivedCfg>();
        Assert.Equal(new[] { (40, 2, 1), (90, 1, 1) }, rows.Select(r => (r.Key, r.length, r.completions)));
    }

    public sealed class DerivedCfg : AbstractConfig
    {
        public int id;
        public string word = "";
        public int length;
        public int completions;
        private int derivedKey;

        public override int Key => derivedKey;

        public override void OnComplete()
        {
            derivedKey = id * 10;
            length = word.Length;
            completions++;
        }
    }

    [Theory]
    [InlineData(4, ELevelType.Cash)]
    [InlineData(2, ELevelType.Point)]
    [InlineData(7, ELevelType.Point)]
    [InlineData(5, ELevelType.Normal)]
    [InlineData(0, ELevelType.Normal)]
    [InlineData(9, ELevelType.Cash)]
    public void Level_types_repeat_in_cycles_from_the_row_left(int level, ELevelType expected)
    {
        using var f = new FrameworkFixture();
        f.WriteTable("LevelTypeCfg", """[{"key": 1, "left": 1, "interval": 5, "cashLevelOffset": [4], "pointLevelOffset": [2]}]""");
        Assert.Equal(expected, LevelTypeCfg.GetLevelType(level));
    }

    [Fact]
    public void Level_type_rows_are_tried_in_file_order_and_a_zero_interval_is_normal()
    {
        using var f = new FrameworkFixture();
        f.WriteTable("LevelTypeCfg", """
            [{"key": 2, "left": 20, "interval": 0, "cashLevelOffset": [0]},
             {"key": 1, "left": 1, "interval": 5, "cashLevelOffset": [4]}]
            """);
        Assert.Equal(ELevelType.Cash, LevelTypeCfg.GetLevelType(4));
        Assert.Equal(ELevelType.Normal, LevelTypeCfg.GetLevelType(24));
        Assert.True(f.Logged("interval 0"));
    }

    [Fact]
    public void Messages_the_default_face_gives_english_and_a_missing_key_gives_empty()
    {
        using var f = new FrameworkFixture();
        f.WriteTable("MessageCfg", Messages);
        var cfg = ConfigMgr.Instance;

        Assert.Equal("Play", cfg.GetMessage("play"));
        Assert.True(f.Logged("MessageCfg.json has a duplicate key play"));
        Assert.Equal("", cfg.GetMessage("no_such_key"));
        Assert.True(f.Logged("MessageCfg.json has no key no_such_key"));
        Assert.Null(cfg.GetMessageCfg(""));
        Assert.True(f.Logged("must not be empty"));
        Assert.Equal("", cfg.GetMessage(null!));
    }

    [Theory]
    [InlineData("of", new object[] { 3, 5 }, "3 of 5")]
    [InlineData("braces", new object[] { "x" }, "{x}")]
    [InlineData("of", new object[] { "a", "b", "unused" }, "a of b")]
    [InlineData("broken", new object[] { 1 }, "{2} and {")]
    [InlineData("no_such_key", new object[] { 1 }, "")]
    public void Message_formats_fill_placeholders_by_index_and_a_bad_format_comes_back_as_it_is(string key, object[] args, string expected)
    {
        using var f = new FrameworkFixture();
        f.WriteTable("MessageCfg", Messages);
        Assert.Equal(expected, ConfigMgr.Instance.GetMessageFormat(key, args));
    }

    [Theory]
    [InlineData(SystemLanguage.Korean, "Play")]
    [InlineData(SystemLanguage.English, "Play")]
    [InlineData(SystemLanguage.Italian, "Play")]
    [InlineData(SystemLanguage.Chinese, "开始")]
    [InlineData(SystemLanguage.ChineseSimplified, "开始")]
    [InlineData(SystemLanguage.ChineseTraditional, "開始")]
    [InlineData(SystemLanguage.German, "Spielen")]
    [InlineData(SystemLanguage.French, "Jouer")]
    [InlineData(SystemLanguage.Spanish, "Jugar")]
    [InlineData(SystemLanguage.Portuguese, "Jogar")]
    [InlineData(SystemLanguage.Japanese, "プレイ")]
    [InlineData(SystemLanguage.Russian, "Играть")]
    [InlineData(SystemLanguage.Thai, "เล่น")]
    public void The_language_rule_picks_the_column_and_korean_reads_the_message_column(SystemLanguage language, string expected)
    {
        using var f = new FrameworkFixture();
        f.WriteTable("MessageCfg", Messages);
        AppFace.AssembleAppFace(new LanguageFace(language));
        Assert.Equal(expected, ConfigMgr.Instance.GetMessage("play"));
    }

    [Fact]
    public void An_empty_column_stays_empty_and_plain_json_can_be_added_to_the_message_table()
    {
        using var f = new FrameworkFixture();
        f.WriteTable("MessageCfg", Messages);
        AppFace.AssembleAppFace(new LanguageFace(SystemLanguage.German));
        Assert.Equal("", ConfigMgr.Instance.GetMessage("empty_de"));

        ConfigMgr.Instance.InitMessageConfig("""[{"key": "extra", "de": "Zusatz"}, {"key": "play", "de": "nicht"}]""");
        Assert.Equal("Zusatz", ConfigMgr.Instance.GetMessage("extra"));
        Assert.Equal("Spielen", ConfigMgr.Instance.GetMessage("play"));
    }

    [Fact]
    public void Without_a_message_table_every_message_is_empty()
    {
        using var f = new FrameworkFixture();
        Assert.Equal("", ConfigMgr.Instance.GetMessageFormat("of", 1, 2));
        Assert.True(f.Logged("no message table is configured"));
    }

    [Fact]
    public void Scrambling_twice_restores_the_text_and_scrambled_json_maps_to_an_object()
    {
        using var f = new FrameworkFixture();
        const string text = "{\"key\": 3, \"name\": \"ไทย 😀 {0}\"}";
        var once = FrameworkFixture.Scramble(text, FrameworkFixture.TableKey);
        Assert.NotEqual(text, once);
        Assert.Equal(text, ConfigMgr.Instance.DecryptJson(once));
        Assert.Equal(once, ConfigMgr.Instance.DecryptJson(text));
        var cfg = ConfigMgr.Instance.DecryptJsonToObject<AudioCfg>(once)!;
        Assert.Equal((3, "ไทย 😀 {0}"), (cfg.Key, cfg.Path));
        Assert.Null(ConfigMgr.Instance.DecryptJsonToObject<AudioCfg>(FrameworkFixture.Scramble("not json", FrameworkFixture.TableKey)));
    }

    [Fact]
    public void Without_the_table_key_setting_tables_are_not_read()
    {
        using var f = new FrameworkFixture();
        f.WriteTable("AudioCfg", """[{"key": 1}]""");
        AppSettings.Current.Root.Remove("tableKey");
        Assert.Empty(ConfigMgr.Instance.GetAllConfig<AudioCfg>());
        Assert.True(f.Logged("the setting tableKey is missing"));
    }

    /// <summary>
    /// The tables the game ships, as the content builder scrambled them, read back through the
    /// game's own reader and compared with their readable sources field by field.
    /// </summary>
    [Fact]
    public void The_built_tables_read_back_as_their_sources()
    {
        var built = ResourceStore.FindContentFolder(AppContext.BaseDirectory);
        string[] tables = { "AudioCfg", "MessageCfg", "LevelTypeCfg" };
        Assert.True(built is not null && tables.All(t => File.Exists(Path.Combine(built, "Data", t))),
            "the content is not built (or is older than the tables); build tools/content/Tumblewise.Content.csproj first");
        var sources = Path.Combine(built!, "..", "..", "content", "tables");

        using var f = new FrameworkFixture();
        EngineResources.Store = new ResourceStore(built);
        AppSettings.Current = AppSettings.Load(Path.Combine(built, "settings.json"), null);
        ConfigMgr.ResetInstance();

        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(sources, "AudioCfg.json"))))
        {
            var rows = ConfigMgr.Instance.GetAllConfig<AudioCfg>();
            Assert.Equal(doc.RootElement.GetArrayLength(), rows.Length);
            foreach (var (src, row) in doc.RootElement.EnumerateArray().Zip(rows))
            {
                Assert.Equal(src.GetProperty("key").GetInt32(), row.Key);
                Assert.Equal(src.GetProperty("name").GetString(), row.Path);
                Assert.Equal(src.GetProperty("volume").GetInt32() / 100f, row.Volume);
                Assert.Equal(src.GetProperty("source").GetInt32(), row.SourceId);
                Assert.Equal(src.GetProperty("skip").GetBoolean(), row.Skip);
                Assert.True(File.Exists(Path.Combine(built, "Audio", row.Path + ".wav")), $"no clip Audio/{row.Path}");
            }
        }
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(sources, "MessageCfg.json"))))
        {
            string[] columns = { "message", "cn", "cn_sc", "cn_tr", "de", "fr", "es", "pt", "jp", "ru", "th", "ko" };
            foreach (var src in doc.RootElement.EnumerateArray())
            {
                var row = ConfigMgr.Instance.GetMessageCfg(src.GetProperty("key").GetString())!;
                var read = new[] { row.Message, row.Cn, row.Cn_SC, row.Cn_TR, row.De, row.Fr, row.Es, row.Pt, row.Jp, row.Ru, row.Th, row.Ko };
                Assert.Equal(columns.Select(c => src.GetProperty(c).GetString()), read);
                // cn and ko are never shown; every other column is, and an empty one shows nothing.
                foreach (var (column, text) in columns.Zip(read).Where(c => c.First is not ("cn" or "ko")))
                    Assert.False(string.IsNullOrWhiteSpace(text), $"{row.Key} has an empty {column} column");
            }
        }
        Assert.NotEmpty(ConfigMgr.Instance.GetAllConfig<LevelTypeCfg>());
        Assert.Equal(ELevelType.Cash, LevelTypeCfg.GetLevelType(4));
        Assert.False(f.LogLines.Lines.Any(l => l.Level >= Engine.Diagnostics.LogLevel.Error), string.Join("\n", f.LogLines.Lines.Select(l => l.Message)));
    }
}
