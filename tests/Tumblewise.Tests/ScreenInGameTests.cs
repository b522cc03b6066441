using System.Numerics;
using Common.GameCore;
using Engine.Hosting;
using Tumblewise.ABTest;
using Tumblewise.UI;
using WithdrawComponent;

namespace Tumblewise.Tests;

/// <summary>The in-game screen and the cash fly-in, driven through the running level.</summary>
public sealed class ScreenInGameTests
{
    private static UIGame Screen => UIMgr.GetView<UIGame>();

    private static GameWorld StartWith(bool giftCards, int level = 3)
    {
        var g = new GameWorld();
        GiftCardABTest.Instance.Reset0(giftCards);
        g.StartLevel(level);
        g.Frames(2);
        return g;
    }

    [Fact]
    public void With_the_gift_card_switch_off_the_withdrawal_parts_stay_hidden_and_the_cash_still_updates()
    {
        using var g = StartWith(giftCards: false);
        var s = Screen;
        Assert.Equal("$0", s.cashText!.Value);
        Assert.False(s.withdrawTask!.ActiveSelf, "task panel");
        Assert.False(s.withdrawComponentBt!.GameObject.ActiveSelf, "withdrawal button");
        Assert.False(s.prozesBt!.GameObject.ActiveSelf, "prize button");

        GamePrefs.Instance.CashCount = 1.5f;
        GameModel.Instance.DataUpdate(0);
        Assert.Equal("$1.5", s.cashText.Value);

        // A new level refreshes the switches again: still hidden.
        g.Driver.ClickAt(InputDriver.ScreenPositionOf(s.restartBt!.GameObject));
        g.Frames(2);
        Assert.False(s.withdrawTask.ActiveSelf);
        Assert.Equal("$1.5", s.cashText.Value);
        Assert.Equal(LanguageMgr.Instance.GetWord("btn_level") + " 3", s.LevelText!.Value);
    }

    [Fact]
    public void The_task_panel_shows_the_nearest_task_and_hides_when_every_card_is_done()
    {
        using var g = StartWith(giftCards: true);
        var s = Screen;
        var prefs = WithdrawPrefs.Instance;

        // A claimed card with a running task: its need and its card's price.
        prefs.SaveWithDrawTask(new WithdrawTaskData(1, 1, 0, 0));
        prefs.TaskProgress = 6;
        s.WithDrawProgressUpdate();
        Assert.True(s.withdrawTask!.ActiveSelf);
        Assert.Equal("6/60", s.taskTargetBtText!.Value);
        Assert.Equal(0.1f, s.taskTargetBtFill!.FillAmount, 3);
        Assert.Contains("60", s.taskTargetWarmText!.Value);
        Assert.Contains("<color=#94C212>$100</color>", s.taskTargetWarmText.Value);

        // The bar toggles its bubble.
        Assert.False(s.taskTargetWarm!.ActiveSelf);
        g.Driver.ClickAt(InputDriver.ScreenPositionOf(s.root!.Find("Panel/WithdrawTask/TaskTargetBt")!.GameObject));
        Assert.True(s.taskTargetWarm.ActiveSelf);

        // Every card claimed, every task passed, no free task left: nothing to show.
        foreach (var card in ConfigMgr.Instance.GetAllConfig<CardCfg>())
            prefs.SaveWithDrawTask(new WithdrawTaskData(card.Key, card.Key, 0, 0));
        prefs.TaskProgress = 100000;
        prefs.TaskStack_UnAccept.Clear();
        s.WithDrawProgressUpdate();
        Assert.False(s.withdrawTask.ActiveSelf);
    }

    [Fact]
    public void The_card_look_ups_take_the_cheapest_unclaimed_card_then_the_dearest_of_the_type()
    {
        using var g = StartWith(giftCards: true);
        int gem = WithdrawController.MoneyGem;
        var prefs = WithdrawPrefs.Instance;
        Assert.Equal(100, UIGame.GetCardCfgMaxNeed(gem));
        Assert.Equal(1, UIGame.GetCardCfgMaxNeed_TaskId0(gem)!.id);

        prefs.SaveWithDrawTask(new WithdrawTaskData(1, 1, 0, 0));
        prefs.SaveWithDrawTask(new WithdrawTaskData(2, 2, 0, 0));
        Assert.Equal(300, UIGame.GetCardCfgMaxNeed(gem));

        foreach (var card in ConfigMgr.Instance.GetAllConfig<CardCfg>())
            prefs.SaveWithDrawTask(new WithdrawTaskData(card.Key, card.Key, 0, 0));
        Assert.Equal(2000, UIGame.GetCardCfgMaxNeed(gem));
        Assert.Null(UIGame.GetCardCfgMaxNeed_TaskId0(gem));

        Assert.Equal(0, UIGame.GetCardCfgMaxNeed(WithdrawController.MoneyOther2));
    }

    [Fact]
    public void The_play_time_counts_until_the_level_is_decided_and_a_restart_sets_it_back_to_zero()
    {
        using var g = StartWith(giftCards: false);
        var s = Screen;
        g.Seconds(5.05f);
        Assert.Equal(5f, s.T);

        g.Driver.ClickAt(InputDriver.ScreenPositionOf(s.restartBt!.GameObject));
        g.Frames(2);
        Assert.Equal(0f, s.T);
        Assert.True(GameManager.instance is { isGameEnd: false });

        g.Seconds(2.05f);
        Assert.Equal(2f, s.T);
        g.Level.isGameEnd = true;
        g.Seconds(3f);
        Assert.Equal(2f, s.T);
    }

    [Fact]
    public void SetCashHight_lifts_the_cash_item_above_the_reward_views_and_back()
    {
        using var g = StartWith(giftCards: false);
        var s = Screen;
        s.SetCashHight(true);
        Assert.True(s.cashItemCanvas!.OverrideSorting);
        foreach (var layer in new[] { EViewType.Middle, EViewType.Dialog })
            Assert.True(s.cashItemCanvas.EffectiveSortingOrder > UIMgr.Instance.GetCanvas(layer)!.EffectiveSortingOrder, $"above the {layer} views");
        s.SetCashHight(false);
        Assert.False(s.cashItemCanvas.OverrideSorting);
        Assert.NotEqual(Vector3.Zero, s.GetCashItemPos());
    }

    [Fact]
    public void A_swarm_lands_every_icon_with_a_vibration_then_the_view_closes_after_three_seconds()
    {
        using var g = StartWith(giftCards: false);
        var buzz = new List<long>();
        AudioMgr.DeviceVibrator = buzz.Add;
        var fly = UIMgr.GetView<FlyToastView>();
        var end = Screen.GetCashItemPos();
        int done = 0;

        // Canvas space has its origin at the centre: the cash item sits top right.
        Assert.True(end.X > 250f && end.Y > 700f, $"cash item at {end}");

        fly.Open(Vector3.Zero, end, FlyIconType.Cash, 15, () => done++);
        g.Frames(1);
        Assert.Equal(15, fly.icons.Count);
        Assert.Equal(EViewState.Open, UIMgr.GetState<FlyToastView>());

        // After the 0.5 s burst each icon rests within the scatter square around the start.
        g.Seconds(0.55f);
        Assert.All(fly.icons, icon =>
        {
            var at = FlyToastView.PositionOf(icon.RectTransform!);
            Assert.InRange(at.X, -Utils.FlySpreadScale - 1f, Utils.FlySpreadScale + 1f);
            Assert.InRange(at.Y, -Utils.FlySpreadScale - 1f, Utils.FlySpreadScale + 1f);
        });
        Assert.True(fly.icons.Select(i => FlyToastView.PositionOf(i.RectTransform!)).Distinct().Count() > 10, "the icons scattered");

        // Burst 0.5 s, a pause of at most 0.8 s, flight 0.5 s and the punch 0.5 s: all in by 2.3 s.
        g.Seconds(1.85f);
        Assert.Empty(fly.icons);
        Assert.Equal(1, done);
        Assert.Equal(Enumerable.Repeat(FlyToastView.VibrateMilliseconds, 15), buzz);
        Assert.Equal(EViewState.Open, UIMgr.GetState<FlyToastView>());
        g.Seconds(0.7f);
        Assert.Equal(EViewState.Close, UIMgr.GetState<FlyToastView>());
    }

    [Fact]
    public void A_payment_swarm_bursts_from_the_centre_of_the_amount_s_rectangle()
    {
        using var g = StartWith(giftCards: false);
        var origin = Screen.LevelText!.GameObject.RectTransform!;
        var from = FlyToastView.PositionOf(origin);
        CashFly.From(origin.GameObject);
        g.Frames(1);
        var fly = UIMgr.GetView<FlyToastView>();
        Assert.Equal(CashFly.IconCount, fly.icons.Count);
        Assert.All(fly.icons, icon => Assert.True(Vector3.Distance(FlyToastView.PositionOf(icon.RectTransform!), from) < 2f * Utils.FlySpreadScale,
            $"an icon starts at {FlyToastView.PositionOf(icon.RectTransform!)}, far from {from}"));
    }

    [Fact]
    public void An_empty_swarm_still_closes_after_three_seconds_and_a_second_swarm_shares_the_first_close()
    {
        using var g = StartWith(giftCards: false);
        var fly = UIMgr.GetView<FlyToastView>();
        int done = 0;

        fly.Open(Vector3.Zero, Vector3.One, FlyIconType.Gem, 0, () => done++);
        g.Seconds(2.9f);
        Assert.Equal(EViewState.Open, UIMgr.GetState<FlyToastView>());
        Assert.Empty(fly.icons);
        g.Seconds(0.2f);
        Assert.Equal(EViewState.Close, UIMgr.GetState<FlyToastView>());
        Assert.Equal(0, done);

        // A quick gem swarm lands within 1.6 s; the cash swarm opened 2 s after it goes down in flight with the first close timer.
        fly.Open(Vector3.Zero, Vector3.One, FlyIconType.Gem, 3, () => done++);
        g.Seconds(2f);
        fly.Open(Vector3.Zero, Vector3.One, FlyIconType.Cash, 5, () => done++);
        g.Frames(1);
        Assert.Equal(5, fly.icons.Count);
        g.Seconds(1.05f);
        Assert.Equal(EViewState.Close, UIMgr.GetState<FlyToastView>());
        Assert.Empty(fly.icons);
        g.Seconds(3f);
        Assert.Equal(1, done);
        Assert.DoesNotContain(g.Logs.Lines, l => l.Level >= Engine.Diagnostics.LogLevel.Warning && l.Channel == "UI");
    }
}
