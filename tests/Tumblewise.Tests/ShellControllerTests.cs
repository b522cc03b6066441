using System.Globalization;
using Common.GameCore;
using Engine.Core;
using PrizeGame;
using Tumblewise.ABTest;
using Tumblewise.Face;
using Tumblewise.UI;
using WithdrawComponent;

namespace Tumblewise.Tests;

/// <summary>The app controller on its own (no level running): advert pacing, the advert and video bookkeeping, the component hooks, money texts and the save on quit.</summary>
public sealed class ShellControllerTests
{
    /// <summary>A world whose network calls fail at once (the connectivity check then prompts), with the controller started in a scene of its own.</summary>
    private static (StartupWorld World, GameMgr Controller) Start(int level = 1, Action? beforeStart = null)
    {
        var w = new StartupWorld(serverUrl: StartupWorld.ClosedAddress());
        GamePrefs.Instance.CurLevel = level;
        AppFaceMgr.Assemble();
        beforeStart?.Invoke();
        w.World.Scenes.Register("Shell", _ => new GameObject("GameMgr").AddComponent<GameMgr>());
        w.World.Scenes.LoadSceneNow("Shell");
        w.Frames(1);
        return (w, GameMgr.instance ?? throw new InvalidOperationException("no controller"));
    }

    private static int Adverts(StartupWorld w) => w.Host.CountOf("PlayAdsBridge");

    [Fact]
    public void Starting_hooks_the_components_once_and_tells_the_host()
    {
        var (w, gm) = Start(level: 5);
        using (w)
        {
            Assert.Equal(1, w.Host.CountOf("EnterMainSceneBridge"));
            Assert.Equal(4, WithdrawPrefs.Instance.TaskProgress);
            Assert.NotNull(gm.GameObject.GetComponent<WithdrawMgr>());
            Assert.True(PrizesModel.Instance.IsMysticPuzzle(2001));
            Assert.NotNull(AppFaceMgr.RewardedVideo);

            // One claim is paid once, whatever else listens.
            GamePrefs.Instance.CashCount = 12f;
            WithdrawController.GetTaskCallBackNotice?.Invoke(new CardCfg { id = 1, moneyType = WithdrawController.MoneyGem, need = 5 }, new TaskCfg { id = 1 });
            Assert.Equal(7f, GamePrefs.Instance.CashCount);
            Assert.Equal(7f, WithdrawController.Instance.Gem);
        }
    }

    [Fact]
    public void A_claim_of_another_currency_leaves_the_cash_but_still_feeds_the_balance_to_the_component()
    {
        var (w, _) = Start();
        using (w)
        {
            GamePrefs.Instance.CashCount = 3.5f;
            WithdrawController.GetTaskCallBackNotice?.Invoke(new CardCfg { id = 2, moneyType = WithdrawController.MoneyCoin, need = 5 }, new TaskCfg { id = 2 });
            Assert.Equal(3.5f, GamePrefs.Instance.CashCount);
            Assert.Equal(3.5f, WithdrawController.Instance.Gem);
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Closing_the_withdrawal_view_after_a_claim_asks_for_the_withdraw_success_advert(bool claimed, int adverts)
    {
        var (w, _) = Start();
        using (w)
        {
            WithdrawController.CloseWithdrawComponentNotice?.Invoke(claimed);
            Assert.Equal(adverts, Adverts(w));
            if (adverts > 0) Assert.Equal(new object?[] { 1, "withdraw_success" }, w.Host.CallsTo("PlayAdsBridge").Single().Args);
        }
    }

    [Fact]
    public void The_third_loss_plays_an_advert_and_600_seconds_after_the_last_one_the_next_request_does()
    {
        // The shipped pacing of style 2 is the example: every 3rd request, or 600 s after the last advert.
        var (w, gm) = Start();
        using (w)
        {
            var data = FullAdABTest.Instance.GetFullAdABData(2)!;
            Assert.Equal((3, 600, 1), (data.ad_click_area, data.ad_split, data.finish_after_show));

            gm.PlayFullAd("Fail", 2, null);
            gm.PlayFullAd("Fail", 2, null);
            Assert.Equal(0, Adverts(w));
            w.Seconds(60);
            gm.PlayFullAd("Fail", 2, null);
            Assert.Equal(1, Adverts(w));

            // Time alone: 599 s are not enough, 600 s are; the request count goes on from where it was.
            w.Seconds(599);
            gm.PlayFullAd("Fail", 2, null);
            Assert.Equal(1, Adverts(w));
            w.Seconds(1.05f);
            gm.PlayFullAd("Fail", 2, null);
            Assert.Equal(2, Adverts(w));
            gm.PlayFullAd("Fail", 2, null);
            Assert.Equal(3, Adverts(w));
        }
    }

    [Fact]
    public void Six_hundred_seconds_after_the_game_scene_was_entered_the_first_request_plays_one()
    {
        var (w, gm) = Start();
        using (w)
        {
            w.Seconds(600.05f);
            gm.PlayFullAd("Fail", 2, null);
            Assert.Equal(1, Adverts(w));
        }
    }

    [Theory]
    [InlineData(true, 5, 3, 4, false)]
    [InlineData(true, 5, 1, 4, false)]
    [InlineData(true, 5, 1, 5, true)]
    [InlineData(true, 5, 0, 9, true)]
    [InlineData(false, 1, 1, 9, false)]
    public void The_switch_and_the_first_level_gate_every_style(bool on, int firstLevel, int everyNth, int level, bool due)
    {
        var (w, gm) = Start();
        using (w)
        {
            var data = FullAdABTest.Instance.GetFullAdABData(1)!;
            data.bSwitch = on;
            data.finish_after_show = firstLevel;
            data.ad_click_area = everyNth;
            data.m_ad_split = 7;
            Assert.Equal(due, gm.IsPlayFullAd(1, level));
            // An advert restarts the seconds count; a refusal leaves it.
            Assert.Equal(due ? 0 : 7, data.m_ad_split);
            Assert.False(gm.IsPlayFullAd(42, level), "a style without pacing never plays");
        }
    }

    [Fact]
    public void The_pacing_clocks_run_for_switched_on_styles_only()
    {
        var (w, _) = Start(beforeStart: () => FullAdABTest.Instance.GetFullAdABData(1)!.bSwitch = false);
        using (w)
        {
            w.Seconds(10.05f);
            Assert.Equal(0, FullAdABTest.Instance.GetFullAdABData(1)!.m_ad_split);
            Assert.Equal(10, FullAdABTest.Instance.GetFullAdABData(2)!.m_ad_split);
        }
    }

    [Fact]
    public void Every_advert_answer_is_counted_and_the_listed_counts_are_sent_as_attribution_events()
    {
        var (w, gm) = Start();
        using (w)
        {
            var answers = new List<bool>();
            for (int i = 1; i <= 100; i++)
            {
                // Style 3 plays on every request; half of the answers are failures, which count too.
                w.Host.AutoAdAnswer = i <= 50 ? 1 : 0;
                gm.PlayFullAd("withdraw_success", 3, answers.Add);
                w.Seconds(0.55f);
                Assert.Equal(i, answers.Count);
            }
            Assert.Equal(Enumerable.Repeat(true, 50).Concat(Enumerable.Repeat(false, 50)), answers);
            Assert.Equal(new[] { 1, 3, 5, 7, 10, 15, 20, 30, 50, 100 }.Select(n => "int_reward_" + n), w.Attribution);

            var prefs = GamePrefs.Instance;
            Assert.Equal((100, 50, 50), (prefs.PlayAdsLookCount, prefs.PlayAdsSucceedTimes, prefs.PlayAdsFailedTimes));
            Assert.Equal(Enumerable.Range(1, 50).Select(n => n.ToString(CultureInfo.InvariantCulture)), w.Analytics("inter_show_success").Select(a => (string)a[2]!));
            Assert.Equal(Enumerable.Range(1, 50).Select(n => n.ToString(CultureInfo.InvariantCulture)), w.Analytics("inter_show_failed").Select(a => (string)a[2]!));
            Assert.All(w.Analytics("inter_show_failed"), a => Assert.Equal("withdraw_success", a[3]));
            // A failure starts the connectivity check: with the network down it asks to retry.
            Assert.True(w.Until(() => UIMgr.GetState<NetworkErrorUI>() == EViewState.Open, 10));
        }
    }

    [Theory]
    [InlineData(1, true, "video_show_success")]
    [InlineData(0, false, "video_show_failed")]
    public void A_rewarded_video_answer_is_counted_reported_and_handed_on(int answer, bool watched, string operation)
    {
        var (w, _) = Start();
        using (w)
        {
            w.Host.AutoVideoAnswer = answer;
            var got = new List<(bool, int)>();
            // The framework's app face goes through the controller.
            Common.AppFace.Instance.WatchVideo(ok => got.Add((ok, -1)), "level_win", "");
            GameMgr.instance!.WatchVideo((ok, code) => got.Add((ok, code)), "chest");
            w.Seconds(1.2f);

            Assert.Equal(new[] { (watched, -1) }, got);
            Assert.Single(w.Analytics(operation));
            Assert.Equal(new object?[] { operation, "", "1", "level_win", "" }, w.Analytics(operation)[0]);
            var prefs = GamePrefs.Instance;
            Assert.Equal(watched ? (1, 0) : (0, 1), (prefs.WatchVideoSucceedTimes, prefs.WatchVideoFailedTimes));
            // The second request came while the first was pending: the wait toast, no host call, no answer.
            Assert.Equal(1, w.Host.CountOf("WatchVideoBridge"));
            Assert.Equal(EViewState.Open, UIMgr.GetState<Toast>());
        }
    }

    [Fact]
    public void The_lucky_puzzle_pays_its_prize_into_the_cash_balance_and_other_prizes_are_left_alone()
    {
        var (w, _) = Start();
        using (w)
        {
            var prefs = GamePrefs.Instance;
            prefs.CashCount = 1f;
            var pay = PrizesModel.Instance.giveRewardsCallBack!;
            pay(2001, 1.5f);
            pay(1001, 4f);
            Assert.Equal(2.5f, prefs.CashCount);
            Assert.Equal(1.5f, prefs.SW_Coins);
        }
    }

    [Fact]
    public void Quitting_saves_the_puzzle_prizes()
    {
        var (w, _) = Start();
        using (w)
        {
            PrizesModel.Instance.AddGoods2BagList(1001, 1);
            Assert.Equal("", PuzzlePrizesPrefs.Instance.BagGoodsInfo);
            w.World.RequestQuit();
            Assert.Contains("1001", PuzzlePrizesPrefs.Instance.BagGoodsInfo);
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Going_to_the_background_saves_the_puzzle_prizes_and_coming_back_does_not(bool pause, bool saved)
    {
        var (w, gm) = Start();
        using (w)
        {
            PrizesModel.Instance.AddGoods2BagList(1001, 1);
            gm.OnApplicationPause(pause);
            Assert.Equal(saved, PuzzlePrizesPrefs.Instance.BagGoodsInfo.Contains("1001", StringComparison.Ordinal));
        }
    }
}
