using System.Globalization;
using Common;
using Common.GameCore;

namespace Framework.Tests;

public sealed class AppFaceTests
{
    [Fact]
    public void The_default_face_watches_every_video_speaks_english_and_reads_the_message_column()
    {
        using var f = new FrameworkFixture();
        f.WriteTable("MessageCfg", """[{"key": "hi", "message": "Hello", "de": "Hallo", "ko": "안녕"}]""");
        var face = AppFace.Instance;
        Assert.Same(AppFace.Self, face);

        bool? watched = null;
        face.WatchVideo(ok => watched = ok, "tab", "");
        face.WatchVideo(null, "tab", "");
        Assert.True(watched);
        face.ShowBanner(true);
        face.Upload("op", "", "", "", "");
        face.UploadSensor("name", null);
        Assert.Equal(SystemLanguage.English, face.GetLanguage());
        Assert.Equal("Hello", face.GetLanguageMessage("hi"));
        Assert.Equal("", face.GetLanguageMessage("missing"));
    }

    private sealed class Installed : IAppFace
    {
        public List<string> Uploads = new();
        public void WatchVideo(Action<bool>? callback, string tab, string statisticsObject) => callback?.Invoke(false);
        public void ShowBanner(bool show) { }
        public void Upload(string operationCode, string entrance, string tab, string remark, string statisticsObject) => Uploads.Add(operationCode);
        public void UploadSensor(string name, object? obj) { }
        public int GetVersionCode() => 77;
        public string GetLanguageMessage(string key) => "installed " + key;
        public SystemLanguage GetLanguage() => SystemLanguage.Thai;
    }

    [Fact]
    public void An_installed_face_answers_for_the_framework()
    {
        using var f = new FrameworkFixture();
        var installed = new Installed();
        AppFace.AssembleAppFace(installed);
        Assert.Same(installed, AppFace.Instance);
        Assert.Equal("installed k", ConfigMgr.Instance.GetMessage("k"));
        Assert.Equal(77, AppFace.Instance.GetVersionCode());
        Assert.Throws<ArgumentNullException>(() => AppFace.AssembleAppFace(null!));
        AppFace.Self.iFace = AppFace.Self;
        Assert.Equal(SystemLanguage.English, AppFace.Instance.GetLanguage());
    }

    [Fact]
    public void The_default_version_code_is_asked_of_the_host_each_time_and_a_failing_host_gives_zero()
    {
        using var f = new FrameworkFixture();
        var asked = new List<string>();
        AppFace.appObject = (method, args) =>
        {
            asked.Add(method);
            return 31;
        };
        Assert.Equal(31, AppFace.Instance.GetVersionCode());
        Assert.Equal(31, AppFace.Instance.GetVersionCode());
        Assert.Equal(new[] { "GetVersionCodeBridge", "GetVersionCodeBridge" }, asked);

        AppFace.appObject = (_, _) => throw new InvalidOperationException("NoSuchMethodError");
        Assert.Equal(0, AppFace.Instance.GetVersionCode());
        Assert.True(f.Logged("SendMessageToAndroid----------GetVersionCodeBridge: error NoSuchMethodError"));

        AppFace.appObject = (_, _) => "not a number";
        Assert.Equal(0, AppFace.Instance.GetVersionCode());

        AppFace.appObject = null;
        Assert.Equal(0, AppFace.Instance.GetVersionCode());
        Assert.True(f.Logged("SendMessageToAndroid----------GetVersionCodeBridge: error no host object"));
    }

    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    [InlineData("de-AT", SystemLanguage.German)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("th-TH", SystemLanguage.Thai)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-MO", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.English)]
    public void The_device_language_comes_from_the_culture(string culture, SystemLanguage expected)
    {
        Assert.Equal(expected, DeviceLanguage.FromCulture(CultureInfo.GetCultureInfo(culture)));
    }
}
