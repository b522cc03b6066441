using System.Globalization;
using Common;
using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Tumblewise.Face;
using Text = Engine.UI.Text;

namespace Tumblewise.Tests;

public sealed class SpineLanguageTests
{
    /// <summary>Each column holds its own name, so a lookup shows which column it read.</summary>
    private const string ColumnNames = """
        [{"id":7,"module":"test","en":"en","cn_sc":"cn_sc","cn_tr":"cn_tr","de":"de","fr":"fr","es":"es","pt":"pt","jp":"jp","ru":"ru","th":"th"},
         {"id":8,"module":"test","en":"Hello","cn_sc":"你好","cn_tr":"你好","de":"Hallo","fr":"Bonjour","es":"Hola","pt":"Olá","jp":"こんにちは","ru":"Привет","th":"สวัสดี"}]
        """;

    /// <summary>An app face whose language a test sets; texts follow the framework's message rule.</summary>
    private sealed class FixedLanguageFace : IAppFace
    {
        public SystemLanguage Language { get; set; } = SystemLanguage.English;
        public void WatchVideo(Action<bool>? callback, string tab, string statisticsObject) => callback?.Invoke(true);
        public void ShowBanner(bool show) { }
        public void Upload(string operationCode, string entrance, string tab, string remark, string statisticsObject) { }
        public void UploadSensor(string name, object? obj) { }
        public int GetVersionCode() => 1;
        public string GetLanguageMessage(string key) => ConfigMgr.Instance.GetMessageCfg(key)?.GetText(Language) ?? "";
        public SystemLanguage GetLanguage() => Language;
    }

    private static FixedLanguageFace Face(SpineFixture f, SystemLanguage language)
    {
        f.WriteTable("LanguageCfg", ColumnNames);
        var face = new FixedLanguageFace { Language = language };
        AppFace.AssembleAppFace(face);
        return face;
    }

    [Theory]
    [InlineData(SystemLanguage.English, "en")]
    [InlineData(SystemLanguage.Italian, "en")]
    [InlineData(SystemLanguage.Korean, "en")]
    [InlineData(SystemLanguage.Chinese, "en")]
    [InlineData(SystemLanguage.ChineseSimplified, "cn_sc")]
    [InlineData(SystemLanguage.ChineseTraditional, "cn_tr")]
    [InlineData(SystemLanguage.French, "fr")]
    [InlineData(SystemLanguage.German, "de")]
    [InlineData(SystemLanguage.Japanese, "jp")]
    [InlineData(SystemLanguage.Portuguese, "pt")]
    [InlineData(SystemLanguage.Russian, "ru")]
    [InlineData(SystemLanguage.Spanish, "es")]
    [InlineData(SystemLanguage.Thai, "th")]
    public void A_language_table_text_comes_from_the_column_of_the_current_language(SystemLanguage language, string column)
    {
        using var f = new SpineFixture();
        Face(f, language);

        Assert.Equal(column, LanguageMgr.Instance.GetWord(7));
        Assert.Equal(column, LanguageMgr.Instance.GetMessage(7));
        Assert.Equal(language, LanguageMgr.Instance.currentLanguage);
        Assert.Equal(SystemLanguage.Unknown, LanguageMgr.Instance.GameLanguage);
    }

    [Fact]
    public void A_missing_row_or_key_gives_an_empty_text_and_a_log_line()
    {
        using var f = new SpineFixture("MessageCfg");
        Face(f, SystemLanguage.Japanese);

        Assert.Equal("", LanguageMgr.Instance.GetWord(404));
        Assert.Equal("", LanguageMgr.Instance.GetWord("no_such_key"));
        Assert.True(f.Logged(LogLevel.Error, "has no key 404"));
        Assert.True(f.Logged(LogLevel.Error, "has no key no_such_key"));
        // A text key reads the message table in the same language.
        Assert.Equal("レベル", LanguageMgr.Instance.GetWord("btn_level"));
    }

    [Fact]
    public void A_component_without_a_key_logs_and_never_joins_its_list()
    {
        using var f = new SpineFixture();
        Face(f, SystemLanguage.English);
        var a = new GameObject("NoId", rect: true);
        a.AddComponent<Text>().Value = "kept";
        a.AddComponent<LanguageText>();
        var b = new GameObject("NoKey", rect: true);
        b.AddComponent<Text>().Value = "kept";
        b.AddComponent<LanguageMesText>();

        f.Runner.Frame();

        Assert.Empty(LanguageText.textObjList);
        Assert.Empty(LanguageMesText.textObjList);
        Assert.Equal("kept", a.GetComponent<Text>()!.Value);
        Assert.True(f.Logged(LogLevel.Error, "LanguageText on NoId has no key"));
        Assert.True(f.Logged(LogLevel.Error, "LanguageMesText on NoKey has no key"));
    }

    [Fact]
    public void A_started_text_shows_in_a_ui_text_or_a_3d_label_and_reset_all_refreshes_the_live_ones()
    {
        using var f = new SpineFixture("MessageCfg");
        var face = Face(f, SystemLanguage.German);
        var ui = new GameObject("Ui", rect: true);
        var label = ui.AddComponent<Text>();
        ui.AddComponent<LanguageMesText>().key = "btn_level";
        var world = new GameObject("World");
        var mesh = world.AddComponent<TextMesh3D>();
        world.AddComponent<LanguageMesText>().key = "no_think";
        var gone = new GameObject("Gone", rect: true);
        gone.AddComponent<Text>();
        gone.AddComponent<LanguageMesText>().key = "ok";
        var bare = new GameObject("Bare");
        bare.AddComponent<LanguageText>().key = 8;

        f.Runner.Frame();

        Assert.Equal("Level", label.Value);
        Assert.Equal("Nein, danke", mesh.Text);
        Assert.Equal("Hallo", bare.GetComponent<LanguageText>()!.content);
        Assert.True(f.Logged(LogLevel.Error, "LanguageText on Bare has no text widget"));
        Assert.Equal(3, LanguageMesText.textObjList.Count);

        EngineObject.Destroy(gone);
        f.Runner.Frame();
        face.Language = SystemLanguage.Thai;
        LanguageMesText.ResetAll();

        Assert.Equal(2, LanguageMesText.textObjList.Count);
        Assert.Equal("ด่าน", label.Value);
        Assert.Equal("ไม่เป็นไร ขอบคุณ", mesh.Text);
        // Language-table texts keep the text of their start.
        Assert.Equal("Hallo", bare.GetComponent<LanguageText>()!.content);
    }

    [Theory]
    [InlineData("en", SystemLanguage.English)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("de", SystemLanguage.German)]
    [InlineData("fr", SystemLanguage.French)]
    [InlineData("es", SystemLanguage.Spanish)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("ja", SystemLanguage.Japanese)]
    [InlineData("ru", SystemLanguage.Russian)]
    [InlineData(" th ", SystemLanguage.Thai)]
    [InlineData("it", SystemLanguage.Italian)]
    [InlineData("ko", SystemLanguage.Korean)]
    public void The_language_option_names_the_device_language(string code, SystemLanguage language)
    {
        Assert.True(LanguageOption.TryParse(code, out var culture, out string error), error);
        Assert.Equal(language, DeviceLanguage.FromCulture(culture));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("xx-nowhere")]
    [InlineData("english")]
    public void An_unknown_language_code_is_refused_with_examples(string? code)
    {
        Assert.False(LanguageOption.TryParse(code, out var culture, out string error));
        Assert.Null(culture);
        Assert.Contains("zh-Hans", error);
    }

    [Fact]
    public void An_applied_language_option_is_what_the_game_reports_and_shows()
    {
        using var f = new SpineFixture("MessageCfg");
        var before = (CultureInfo.CurrentUICulture, CultureInfo.DefaultThreadCurrentUICulture);
        try
        {
            Assert.True(LanguageOption.TryParse("th", out var culture, out _));
            LanguageOption.Apply(culture!);
            AppFaceMgr.Assemble();

            Assert.Equal(SystemLanguage.Thai, LanguageMgr.Instance.currentLanguage);
            Assert.Equal("กำลังโหลด... 42%", ConfigMgr.Instance.GetMessageFormat("wait_loading", 42));
        }
        finally
        {
            CultureInfo.CurrentUICulture = before.CurrentUICulture;
            CultureInfo.DefaultThreadCurrentUICulture = before.DefaultThreadCurrentUICulture;
        }
    }
}
