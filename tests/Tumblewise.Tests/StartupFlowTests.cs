using System.Globalization;
using Common.GameCore;
using Engine.Hosting;
using Tumblewise.ABTest;
using Tumblewise.UI;
using WithdrawComponent;

namespace Tumblewise.Tests;

/// <summary>A start of the game from the start-up scene through "Splash" and the loading view into "Game", with the real back-end.</summary>
public sealed class StartupFlowTests
{
    [Fact]
    public async Task A_fresh_start_enters_the_first_level_through_the_loading_view_with_the_first_run_and_daily_records()
    {
        await using var backend = await StartupWorld.StartBackendAsync();
        using var w = new StartupWorld(serverUrl: backend.BaseUrl);
        w.Start();
        Assert.Equal(StartupScenes.InitScene, w.Scene);
        w.NotifyOnEnter(buyChannel: 1, openAds: 1);
        Assert.Equal(StartupScenes.SplashScene, w.Scene);
        Assert.Equal(EViewState.Open, UIMgr.GetState<UILoading>());

        Assert.True(w.Until(() => w.InGame), "the first level never started");
        Assert.True(w.GameSeconds < 5, $"loading took {w.GameSeconds:0.0} s of game time");
        w.Frames(2);

        // The host hears of the start in this order, each once.
        var order = w.Host.Calls.Select(c => c.Method).Where(m => m is "EnterGameBridge" or "FinishLoadingBridge" or "EnterMainSceneBridge").ToList();
        Assert.Equal(new[] { "EnterGameBridge", "FinishLoadingBridge", "EnterMainSceneBridge" }, order);
        Assert.Equal(EViewState.Close, UIMgr.GetState<UILoading>());
        Assert.NotNull(GameMgr.instance);
        Assert.True(TimeMgr.Instance.IsSynced);
        Assert.True(GiftCardABTest.Instance.bSwitch, "a paid install turns the withdrawal features on");

        // First-run facts of the preference store and the progress store.
        var common = CommonPrefsMgr.Instance;
        Assert.Equal(1, common.VersionCodeForFirstInstall);
        Assert.InRange(common.FirstRunLocalTimestamp, TimeUtil.ToTimeStamp(DateTime.Now.AddMinutes(-5)), TimeUtil.ToTimeStamp(DateTime.Now.AddMinutes(5)));
        var prefs = GamePrefs.Instance;
        Assert.True(prefs.PD_IsNewPlayer);
        Assert.InRange(prefs.HeadEnterGameTime, Utils.ToSecond(DateTime.Now) - 300, Utils.ToSecond(DateTime.Now) + 300);
        Assert.Equal(1, prefs.GameDayCount);
        Assert.True(prefs.ToDayInGame);

        var status = Assert.Single(w.Analytics("user_status"));
        var parts = ((string)status[2]!).Split('_');
        Assert.Equal(4, parts.Length);
        Assert.Equal("US", parts[0]);
        Assert.Equal(LanguageMgr.Instance.currentLanguage.ToString(), parts[1]);
        Assert.True(DateTime.TryParse(parts[2], CultureInfo.CurrentCulture, DateTimeStyles.None, out _), parts[2]);
        Assert.Equal("", parts[3]);
        Assert.Equal(new[] { "stay_1" }, w.Attribution.Where(a => a.StartsWith("stay_", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Later_starts_send_no_second_first_run_event_and_count_days_of_play_not_calendar_days()
    {
        await using var backend = await StartupWorld.StartBackendAsync();
        string dir = Path.Combine(Path.GetTempPath(), "tw-start-days-" + Guid.NewGuid().ToString("N"));
        try
        {
            var day1 = DateTime.UtcNow;
            (List<string> Stays, int FirstRuns) Run(DateTime deviceClock, bool networkTime)
            {
                using var w = new StartupWorld(dir, deviceClock, backend.BaseUrl);
                w.Start();
                w.NotifyOnEnter(1, 1);
                if (!networkTime) w.Host.Notify("SetUseNetWorkTime", 0);
                Assert.True(w.Until(() => w.InGame));
                return (w.Attribution.Where(a => a.StartsWith("stay_", StringComparison.Ordinal)).ToList(), w.Analytics("user_status").Count);
            }

            Assert.Equal((new List<string> { "stay_1" }, 1), Run(day1, networkTime: true), new RunComparer());
            // The same day again: nothing.
            Assert.Equal((new List<string>(), 0), Run(day1.AddMinutes(30), networkTime: true), new RunComparer());
            // Network time decides the day: a device clock set days ahead changes nothing.
            Assert.Equal((new List<string>(), 0), Run(day1.AddDays(3), networkTime: true), new RunComparer());
            // With the host's network time off the device clock decides: three calendar days later is the second day of play.
            Assert.Equal((new List<string> { "stay_2" }, 0), Run(day1.AddDays(3), networkTime: false), new RunComparer());
            Assert.Equal((new List<string>(), 0), Run(day1.AddDays(3).AddMinutes(10), networkTime: false), new RunComparer());
        }
        finally { StartupWorld.Delete(dir); }
    }

    private sealed class RunComparer : IEqualityComparer<(List<string> Stays, int FirstRuns)>
    {
        public bool Equals((List<string> Stays, int FirstRuns) a, (List<string> Stays, int FirstRuns) b) => a.Stays.SequenceEqual(b.Stays) && a.FirstRuns == b.FirstRuns;
        public int GetHashCode((List<string> Stays, int FirstRuns) r) => r.FirstRuns;
    }

    [Fact]
    public async Task With_the_back_end_down_the_loading_view_waits_with_a_full_bar_and_the_retry_prompt_until_retry_after_it_is_back()
    {
        string url = StartupWorld.ClosedAddress();
        using var w = new StartupWorld(serverUrl: url);
        w.Start();
        w.NotifyOnEnter(1, 1);
        Assert.True(w.Until(() => UIMgr.GetState<NetworkErrorUI>() == EViewState.Open), "no retry prompt");
        Assert.True(w.Until(() => w.Loading.bProgress));
        w.Seconds(30);
        Assert.Equal(StartupScenes.SplashScene, w.Scene);
        Assert.True(w.Loading.bProgress);
        Assert.False(w.Loading.bGetTime);
        Assert.Equal(EViewState.Open, UIMgr.GetState<UILoading>());
        Assert.Equal(EViewState.Open, UIMgr.GetState<NetworkErrorUI>());
        Assert.Equal(0f, w.Loading.fillImg!.AnchoredPosition.X);
        Assert.Equal("Loading... 100%", w.Loading.fillText!.Value);
        Assert.Empty(w.Attribution);

        await using var backend = await StartupWorld.StartBackendAsync(url);
        var retry = UIMgr.GetView<NetworkErrorUI>().Find("Panel/retryBt")!;
        w.Driver.ClickAt(InputDriver.ScreenPositionOf(retry));
        Assert.True(w.Until(() => w.InGame), "retry did not enter the game");
        Assert.Contains("stay_1", w.Attribution);
        Assert.Equal(1, w.Host.CountOf("FinishLoadingBridge"));
    }

    [Fact]
    public async Task When_the_time_arrives_first_the_hand_over_waits_for_the_frame_in_which_the_bar_is_full()
    {
        await using var backend = await StartupWorld.StartBackendAsync();
        using var w = new StartupWorld(serverUrl: backend.BaseUrl);
        w.Start();
        Assert.True(w.Until(() => w.Loading.bGetTime), "no network time");
        Assert.True(w.GameSeconds < 10);
        Assert.False(w.Loading.bProgress);

        Assert.True(w.Until(() => w.Loading.bProgress));
        // The hand-over ran in that very frame; the scene switches at its end.
        Assert.Contains("stay_1", w.Attribution);
        Assert.InRange(w.GameSeconds, 17.3, 18.1);
        w.Frames(2);
        Assert.True(w.InGame);
    }

    /// <summary>Game seconds until the bar is full (the back-end is down, so nothing else moves on).</summary>
    private static (double Seconds, StartupWorld World) BarRun(int? buyChannel, int? openAds)
    {
        var w = new StartupWorld(serverUrl: StartupWorld.ClosedAddress());
        w.Start();
        w.NotifyOnEnter(buyChannel, openAds);
        int lastPercent = 0;
        float lastX = -UILoading.BarWidth;
        Assert.True(w.Runner.Until(() =>
        {
            var l = w.Loading;
            if (l.fillText is { } t && t.Value.Length > 0)
            {
                int percent = int.Parse(new string(t.Value.Where(char.IsAsciiDigit).ToArray()), CultureInfo.InvariantCulture);
                Assert.InRange(percent, lastPercent, 100);
                lastPercent = percent;
            }
            float x = l.fillImg!.AnchoredPosition.X;
            Assert.InRange(x, lastX, 0f);
            lastX = x;
            return l.bProgress;
        }, 60 * 30));
        return (w.GameSeconds, w);
    }

    private static void ClosePrompt(StartupWorld w)
    {
        if (UIMgr.GetState<NetworkErrorUI>() != EViewState.Open) return;
        var close = UIMgr.GetView<NetworkErrorUI>().closeBt;
        if (close is { } b && b.GameObject.ActiveInHierarchy) w.Driver.ClickAt(InputDriver.ScreenPositionOf(b.GameObject));
    }

    private static int AbFailures(StartupWorld w) => w.Logs.Lines.Count(l => l.Message.StartsWith("online AB fetch failed", StringComparison.Ordinal));

    [Theory]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, false)]
    [InlineData(null, 1, false, false)]
    [InlineData(1, null, false, true)]
    [InlineData(null, null, false, false)]
    public void The_bar_speeds_up_only_once_both_a_paid_install_and_the_opening_advert_are_reported(int? buyChannel, int? openAds, bool fast, bool giftCards)
    {
        var (seconds, w) = BarRun(buyChannel, openAds);
        using (w)
        {
            if (fast) Assert.InRange(seconds, 2, 4.5);
            else Assert.InRange(seconds, 17.3, 18.1);
            // The last step may carry the progress past 1; the percentage and the fill stopped at full.
            Assert.InRange(w.Loading.m_Progress, 1f, 1.05f);
            Assert.Equal(giftCards, UILoading.bGetBuyChannel);
            Assert.Equal(fast ? 1f : UILoading.StartAcceleration, w.Loading.acc1);
            // Only a buy-channel notice with true asks the AB centre again (both requests fail here).
            // Asked while the first is still out, the second goes once it has finished, which may be
            // behind the time call: its prompt is closed as a player would, so the queue moves on.
            int asked = buyChannel == 1 ? 2 : 1;
            Assert.True(w.Until(() => AbFailures(w) >= asked, 10, () => ClosePrompt(w)));
            w.Until(() => false, 0.3, () => ClosePrompt(w));
            Assert.Equal(asked, AbFailures(w));
        }
    }

    [Fact]
    public async Task A_second_load_of_game_keeps_the_first_app_controller_and_does_not_start_it_again()
    {
        await using var backend = await StartupWorld.StartBackendAsync();
        using var w = new StartupWorld(serverUrl: backend.BaseUrl);
        w.Start();
        w.NotifyOnEnter(1, 1);
        Assert.True(w.Until(() => w.InGame));
        var controller = GameMgr.instance!;
        var level = GameManager.instance;

        controller.LoadGame();
        Assert.True(w.Until(() => GameManager.instance is { } gm && gm != level));
        w.Frames(3);

        Assert.Same(controller, GameMgr.instance);
        Assert.Single(w.World.Scenes.AllRoots(), r => r.GetComponent<GameMgr>() is not null);
        Assert.Equal(1, w.Host.CountOf("EnterMainSceneBridge"));
        Assert.Single(w.World.Scenes.AllRoots(), r => r.GetComponent<WithdrawMgr>() is not null);
    }

    [Theory]
    [InlineData("US", 1)]
    [InlineData("JP", 1)]
    [InlineData("ZZ", 1)]
    public void The_currency_is_the_first_table_row_of_the_device_country(string country, int fallback)
    {
        using var w = new StartupWorld(serverUrl: StartupWorld.ClosedAddress());
        var rows = ConfigMgr.Instance.GetAllConfig<CurrencyCfg>();
        w.Host.Returns("GetDevicesInfoBridge", $"{{\"did\":\"d\",\"country\":\"{country}\"}}");
        GameMgr.RefreshLanguage();
        var expected = rows.FirstOrDefault(r => r.country_code == country)?.key ?? fallback;
        Assert.Equal(expected, WithdrawController.Instance.Currency);
    }
}
