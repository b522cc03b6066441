using Common.GameCore;
using Engine.Diagnostics;

namespace Tumblewise.Tests;

public class AppBridgeTests
{
    [Fact]
    public void A_rewarded_video_shows_the_busy_indicator_until_the_host_answers_half_a_second_later()
    {
        using var w = new AppWorld();
        var host = w.InstallScriptedHost();
        (bool Watched, int Code)? got = null;

        Assert.True(GameToPlatform.WatchVideo((ok, code) => got = (ok, code)));
        w.Frames(1);
        Assert.Equal(EViewState.Open, UIMgr.GetState<WaitingView>());
        Assert.Equal(1, host.CountOf("WatchVideoBridge"));

        host.Reply("103:1");
        w.Seconds(0.4f);
        Assert.Null(got);
        Assert.Equal(EViewState.Open, UIMgr.GetState<WaitingView>());

        w.Seconds(0.2f);
        Assert.Equal((true, 1), got);
        Assert.Equal(EViewState.Close, UIMgr.GetState<WaitingView>());
    }

    [Fact]
    public void A_second_rewarded_video_while_one_is_pending_shows_the_wait_toast_and_is_never_answered()
    {
        using var w = new AppWorld();
        var host = w.InstallScriptedHost();
        int first = 0, second = 0;

        Assert.True(GameToPlatform.WatchVideo((_, _) => first++));
        Assert.False(GameToPlatform.WatchVideo((_, _) => second++));
        w.Frames(1);

        var toast = UIMgr.GetView<Toast>();
        Assert.Equal(EViewState.Open, UIMgr.GetState<Toast>());
        Assert.Equal("wait_moment", toast.m_message);
        Assert.Equal(ConfigMgr.Instance.GetMessage("wait_moment"), toast.lb_message!.Value);
        Assert.NotEqual("", toast.lb_message.Value);
        Assert.Equal(1, host.CountOf("WatchVideoBridge"));
        Assert.Contains(host.CallsTo("Upload103Bridge"), c => c.Args.SequenceEqual(new object?[] { "all_toast_show", "", "", "", "" }));

        host.Reply("103:1");
        host.Reply("103:1");
        w.Seconds(1.5f);
        Assert.Equal(1, first);
        Assert.Equal(0, second);
        Assert.Equal(EViewState.Close, UIMgr.GetState<WaitingView>());
    }

    [Theory]
    [InlineData("103:1", true, 1)]
    [InlineData("103:0", false, 0)]
    [InlineData("103:2", false, 2)]
    [InlineData("103:", false, 0)]
    [InlineData("103:yes", false, 0)]
    public void Rewarded_video_answers_reach_the_action_with_their_code(string answer, bool watched, int code)
    {
        using var w = new AppWorld();
        var host = w.InstallScriptedHost();
        (bool, int)? got = null;
        GameToPlatform.WatchVideo((ok, c) => got = (ok, c));

        host.Reply(answer, async: false);
        w.Frames(1);

        Assert.Equal((watched, code), got);
    }

    [Theory]
    [InlineData("104:1", true)]
    [InlineData("104:7", true)]
    [InlineData("104:0", false)]
    [InlineData("104:-3", false)]
    [InlineData("104:none", false)]
    public void Interstitial_answers_tell_whether_it_was_shown(string answer, bool shown)
    {
        using var w = new AppWorld();
        var host = w.InstallScriptedHost();
        bool? got = null;
        GameToPlatform.PlayFullAd(12, "level_win", ok => got = ok);

        host.Reply(answer, async: false);
        w.Frames(1);

        Assert.Equal(shown, got);
        Assert.Equal(new object?[] { 12, "level_win" }, host.CallsTo("PlayAdsBridge").Single().Args);
    }

    [Fact]
    public void An_interstitial_answer_of_1000_or_more_consumes_the_request_without_answering()
    {
        using var w = new AppWorld();
        var host = w.InstallScriptedHost();
        int calls = 0;
        GameToPlatform.PlayFullAd(3, "lose", _ => calls++);

        host.Reply("104:1000", async: false);
        host.Reply("104:1", async: false);
        w.Frames(1);

        Assert.Equal(0, calls);
        Assert.False(PlatformToGame.Instance!.callback.ContainsKey(104));
    }

    [Fact]
    public void A_pending_interstitial_keeps_its_callback_but_the_host_is_asked_again()
    {
        using var w = new AppWorld();
        var host = w.InstallScriptedHost();
        var got = new List<string>();
        GameToPlatform.PlayFullAd(1, "a", ok => got.Add("first " + ok));
        GameToPlatform.PlayFullAd(2, "b", ok => got.Add("second " + ok));

        host.Reply("104:1", async: false);
        host.Reply("104:1", async: false);
        w.Frames(1);

        Assert.Equal(2, host.CountOf("PlayAdsBridge"));
        Assert.Equal(new[] { "first True" }, got);
    }

    [Fact]
    public void Answers_without_a_pending_request_or_without_a_code_are_dropped()
    {
        using var w = new AppWorld();
        var host = w.InstallScriptedHost();
        int calls = 0;
        GameToPlatform.WatchVideo((_, _) => calls++);

        foreach (var message in new[] { "105:1", "no colon", "x:1", ":1", "" })
            host.Reply(message, async: false);
        w.Frames(1);

        Assert.Equal(0, calls);
        Assert.True(PlatformToGame.Instance!.callback.ContainsKey(103));
        Assert.True(w.Logged(LogLevel.Warning, "'no colon' is not code:payload"));
    }

    [Fact]
    public void A_callback_may_ask_again_for_the_same_code()
    {
        using var w = new AppWorld();
        var host = w.InstallScriptedHost();
        bool again = false;
        GameToPlatform.WatchVideo((_, _) => again = GameToPlatform.WatchVideo(null));

        host.Reply("103:1", async: false);
        w.Frames(1);

        Assert.True(again);
        Assert.Equal(2, host.CountOf("WatchVideoBridge"));
        Assert.True(PlatformToGame.Instance!.callback.ContainsKey(103));
    }

    [Theory]
    [InlineData(-100, 3)]
    [InlineData(-5, 1)]
    public void The_install_source_is_asked_again_only_while_it_reads_as_not_fetched(int answer, int asked)
    {
        using var w = new AppWorld();
        var host = w.InstallScriptedHost().Returns("GetUserFromBridge", answer);

        for (int i = 0; i < 3; i++) Assert.Equal(answer, GameToPlatform.GetUserFrom());

        Assert.Equal(asked, host.CountOf("GetUserFromBridge"));
    }

    [Fact]
    public void Cached_facts_are_fetched_once_unless_empty()
    {
        using var w = new AppWorld();
        var host = w.InstallScriptedHost().Returns("GetVersionCodeBridge", 0).Returns("GetCountryCodeBridge", "").Returns("GetCampaignBridge", "spring");

        for (int i = 0; i < 2; i++)
        {
            GameToPlatform.GetVersionCode();
            GameToPlatform.GetCountryCode();
            GameToPlatform.GetCampaign();
            GameToPlatform.GetUtmSource();
        }

        Assert.Equal(2, host.CountOf("GetVersionCodeBridge"));
        Assert.Equal(2, host.CountOf("GetCountryCodeBridge"));
        Assert.Equal(1, host.CountOf("GetCampaignBridge"));
        Assert.Equal(1, host.CountOf("GetUtmSourceBridge"));
        Assert.Equal("spring", GameToPlatform.GetCampaign());
    }

    [Fact]
    public void The_device_description_is_kept_as_the_lottery_user_id_from_the_second_call_on()
    {
        using var w = new AppWorld();
        const string info = "{\"did\":\"abc\",\"country\":\"FR\"}";
        var host = w.InstallScriptedHost().Returns("GetDevicesInfoBridge", info);

        Assert.Equal(info, GameToPlatform.GetDevicesInfo());
        Assert.Equal("", CommonPrefsMgr.Instance.LotteryServiceUserId);

        Assert.Equal(info, GameToPlatform.GetDevicesInfo());
        Assert.Equal(info, CommonPrefsMgr.Instance.LotteryServiceUserId);
        Assert.Equal(1, host.CountOf("GetDevicesInfoBridge"));
    }

    [Fact]
    public void Without_a_host_every_call_logs_and_answers_neutral_values_and_adverts_never_answer()
    {
        using var w = new AppWorld();
        (bool, int)? video = null;
        bool? ad = null;

        Assert.Null(GameToPlatform.AppObject);
        Assert.Equal(0, GameToPlatform.GetVersionCode());
        Assert.Equal("", GameToPlatform.GetCountryCode());
        Assert.Equal("", GameToPlatform.GetDevicesInfo());
        Assert.Equal("", GameToPlatform.GetABDataById(657));
        Assert.False(GameToPlatform.InvokeAndroidBool("AnyFlagBridge"));
        GameToPlatform.EnterGame();
        Utils.Upload("level_pass", "1", "", "", "");
        GameToPlatform.WatchVideo((ok, c) => video = (ok, c));
        GameToPlatform.PlayFullAd(1, "lose", ok => ad = ok);
        w.Seconds(3f);

        Assert.Null(video);
        Assert.Null(ad);
        foreach (var method in new[] { "GetVersionCodeBridge", "GetCountryCodeBridge", "EnterGameBridge", "Upload103Bridge", "WatchVideoBridge", "PlayAdsBridge" })
            Assert.True(w.Logged(LogLevel.Error, $"SendMessageToAndroid----------{method}: error"), method);
    }

    [Fact]
    public void A_call_the_host_cannot_take_is_logged_and_answered_neutrally()
    {
        using var w = new AppWorld();
        var host = w.InstallScriptedHost().Fails("GetCountryCodeBridge", "host broke");

        Assert.Equal("", GameToPlatform.GetCountryCode());
        Assert.Equal(0, GameToPlatform.InvokeAndroidInt("GetCountryCodeBridge"));
        GameToPlatform.InvokeAndroid("PlayAdsBridge", "twelve", "lose");
        Assert.Equal(0, GameToPlatform.InvokeAndroidInt("NoSuchBridge"));

        Assert.True(w.Logged(LogLevel.Error, "SendMessageToAndroid----------GetCountryCodeBridge: error host broke"));
        Assert.True(w.Logged(LogLevel.Error, "SendMessageToAndroid----------PlayAdsBridge: error NoSuchMethodError"));
        Assert.True(w.Logged(LogLevel.Error, "SendMessageToAndroid----------NoSuchBridge: error NoSuchMethodError"));
        Assert.Equal(0, host.CountOf("PlayAdsBridge"));
    }

    [Fact]
    public void The_framework_reaches_the_host_through_its_own_handle()
    {
        using var w = new AppWorld();
        w.InstallScriptedHost().Returns("GetVersionCodeBridge", 42);

        Assert.Equal(42, Common.AppFace.Self.GetVersionCode());
    }
}
