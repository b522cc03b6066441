using Common.GameCore;
using Engine.Async;
using Engine.Hosting;
using NetLayer;
using Tumblewise.Face;
using Tumblewise.UI;

namespace Tumblewise.Tests;

public class AppFaceTests
{
    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(23.5, 1)]
    [InlineData(36.0, 2)]
    [InlineData(72.5, 4)]
    public void Install_days_count_the_first_day_as_one(double hoursAgo, int days)
    {
        using var w = new AppWorld();
        CommonPrefsMgr.Instance.FirstRunLocalTimestamp = TimeUtil.ToTimeStamp(Engine.Time.Time.LocalNow.AddHours(-hoursAgo));

        Assert.Equal(days, AppFaceMgr.Instance.GetRealInstallDays());
    }

    [Fact]
    public void Install_days_are_one_while_no_first_run_is_recorded()
    {
        using var w = new AppWorld();
        Assert.Equal(-1, CommonPrefsMgr.Instance.FirstRunLocalTimestamp);
        Assert.Equal(1, AppFaceMgr.Instance.GetRealInstallDays());
    }

    [Theory]
    [InlineData(-1, 5, true)]
    [InlineData(3, 5, true)]
    [InlineData(5, 5, false)]
    [InlineData(7, 5, false)]
    public void An_upgrade_user_first_installed_an_older_version(int firstInstall, int current, bool upgrade)
    {
        using var w = new AppWorld();
        w.InstallScriptedHost().Returns("GetVersionCodeBridge", current);
        if (firstInstall >= 0) CommonPrefsMgr.Instance.VersionCodeForFirstInstall = firstInstall;

        Assert.Equal(upgrade, AppFaceMgr.Instance.isUpgradeUser());
    }

    [Fact]
    public void The_language_switch_walks_the_ten_languages_and_messages_follow_it()
    {
        using var w = new AppWorld();
        ConfigMgr.Instance.InitMessageConfig("""[{"key":"test_greeting","message":"Hello","th":"สวัสดี","jp":"こんにちは"}]""");
        var face = AppFaceMgr.Instance;
        face.GetLanguage();
        var seen = new List<SystemLanguage>();

        for (int i = 0; i < 10; i++)
        {
            face.ChangeLanguage();
            seen.Add(face.GetLanguage());
            if (seen[^1] == SystemLanguage.Thai) Assert.Equal("สวัสดี", face.GetLanguageMessage("test_greeting"));
        }

        Assert.Equal(new[]
        {
            SystemLanguage.ChineseSimplified, SystemLanguage.Japanese, SystemLanguage.German, SystemLanguage.French, SystemLanguage.Spanish,
            SystemLanguage.Portuguese, SystemLanguage.Russian, SystemLanguage.Thai, SystemLanguage.ChineseTraditional, SystemLanguage.English,
        }, seen);
        Assert.Equal("Hello", face.GetLanguageMessage("test_greeting"));
        Assert.Equal("", face.GetLanguageMessage("no_such_key"));
    }

    [Fact]
    public void The_retry_prompt_resolves_only_when_its_retry_button_closes_it()
    {
        using var w = new AppWorld();
        var face = AppFaceMgr.Instance;
        var promise = face.OpenInterrupt(new RetryContext(true, true));
        w.Seconds(0.5f);

        var dialog = UIMgr.GetView<NetworkErrorUI>();
        Assert.Equal(EViewState.Open, UIMgr.GetState<NetworkErrorUI>());
        Assert.True(dialog.bCancel);
        Assert.True(dialog.closeBt!.GameObject.ActiveSelf);
        Assert.True(promise.IsPending);

        w.Driver.ClickAt(InputDriver.ScreenPositionOf(dialog.Find("Panel/retryBt")!));
        Assert.True(promise.IsPending);
        w.Seconds(0.4f);

        Assert.Equal(PromiseState.Resolved, promise.State);
        Assert.True(promise.Value.bRetry);
        Assert.False(promise.Value.bFallback);
        Assert.Equal(EViewState.Close, UIMgr.GetState<NetworkErrorUI>());
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("closed by code")]
    [InlineData("removed by the manager")]
    public void Closing_the_retry_prompt_any_other_way_gives_up_and_reports_the_failure(string how)
    {
        using var w = new AppWorld();
        var promise = AppFaceMgr.Instance.OpenInterrupt(new RetryContext());
        w.Seconds(0.5f);

        var dialog = UIMgr.GetView<NetworkErrorUI>();
        switch (how)
        {
            case "close button": w.Driver.ClickAt(InputDriver.ScreenPositionOf(dialog.Find("Panel/closeBt")!)); break;
            case "closed by code": dialog.Close(); break;
            default: UIMgr.DelView<NetworkErrorUI>(); break;
        }
        w.Seconds(0.4f);

        Assert.Equal(PromiseState.Resolved, promise.State);
        Assert.False(promise.Value.bRetry);
        Assert.True(promise.Value.bFallback);
    }

    [Fact]
    public void A_second_prompt_while_one_is_up_waits_for_the_same_answer()
    {
        using var w = new AppWorld();
        var first = AppFaceMgr.Instance.OpenInterrupt(new RetryContext());
        w.Seconds(0.5f);
        var second = AppFaceMgr.Instance.OpenInterrupt(new RetryContext());
        w.Seconds(0.5f);
        Assert.True(first.IsPending);
        Assert.True(second.IsPending);

        w.Driver.ClickAt(InputDriver.ScreenPositionOf(UIMgr.GetView<NetworkErrorUI>().Find("Panel/retryBt")!));
        w.Seconds(0.4f);

        Assert.True(first.Value.bRetry);
        Assert.True(second.Value.bRetry);
    }

    [Fact]
    public void The_busy_indicator_follows_the_network_layer()
    {
        using var w = new AppWorld();
        AppFaceMgr.Instance.ShowIndicator(true);
        Assert.Equal(EViewState.Open, UIMgr.GetState<WaitingView>());
        AppFaceMgr.Instance.ShowIndicator(false);
        Assert.Equal(EViewState.Close, UIMgr.GetState<WaitingView>());
    }

    [Fact]
    public void Adverts_analytics_and_install_facts_go_through_the_bridge()
    {
        using var w = new AppWorld();
        var host = w.InstallScriptedHost().Returns("GetCountryCodeBridge", "TH").Returns("GetUserFromBridge", 4);
        host.AutoVideoAnswer = 1;
        var face = AppFaceMgr.Instance;
        bool? watched = null;

        face.WatchVideo(ok => watched = ok, "win_double", "UIWinLevel");
        face.Upload("level_pass", "7", "31", "note", "UIGame");
        w.Seconds(0.6f);

        Assert.True(watched);
        Assert.Equal(new object?[] { "level_pass", "UIGame", "7", "31", "note" }, host.CallsTo("Upload103Bridge").Last().Args);
        Assert.Equal(("TH", 4), (face.GetCountryCode(), face.GetUserFrom()));
        Assert.Contains("\"did\"", face.GetDevicesInfo());
    }

    [Fact]
    public void Assembling_installs_the_adapter_in_both_libraries()
    {
        using var w = new AppWorld();
        AppFaceMgr.Assemble();

        Assert.Same(AppFaceMgr.Instance, Common.AppFace.Instance);
        Assert.Same(AppFaceMgr.Instance, NetLayer.AppFace.Instance);
    }
}
