using Common.GameCore;
using Engine.Storage;
using Tumblewise.ABTest;
using WithdrawComponent;

namespace Tumblewise.Tests;

/// <summary>The cash-out views over a running level, driven through the real input path.</summary>
public sealed class WithdrawViewTests
{
    /// <summary>
    /// Passing dataDir lets a later world read what this one stored. The level starts before the
    /// cash is set, so the given amount replaces whatever the start left there, and five frames run
    /// before the test goes on.
    /// </summary>
    private static GameWorld StartAt(int level, float cash, string? dataDir = null)
    {
        var g = new GameWorld(dataDir: dataDir);
        GiftCardABTest.Instance.Reset0(true);
        g.StartLevel(level);
        GamePrefs.Instance.CashCount = cash;
        g.Frames(5);
        return g;
    }

    /// <summary>
    /// Milliseconds on the clock that g.Clock.Advance moves, the same unit as TaskStartTime, so
    /// limits given in seconds are multiplied by 1000 before they are combined with it.
    /// </summary>
    private static long Now => WithdrawPrefs.Now;

    /// <summary>
    /// Three worlds run one after another on the same directory. Each is disposed before the next
    /// is built, so whatever the next one shows must have come from disk.
    /// </summary>
    [Fact]
    public void A_career_claims_plays_waits_in_line_loses_a_task_to_time_and_every_restart_shows_the_same_faces()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tw-withdraw-" + Guid.NewGuid().ToString("N"));
        try
        {
            Dictionary<int, TaskState> before;
            using (var g = StartAt(10, 250f, dir))
            {
                var w = new WithdrawScreen(g);
                w.Open(viaCashItem: true);
                // 250 covers the $100 and $200 cards, so both are ready, while card 3 is still out
                // of reach.
                Assert.Equal(TaskState.Active, w.Row(1).State);
                Assert.Equal(TaskState.Active, w.Row(2).State);
                Assert.Equal(TaskState.UnActive, w.Row(3).State);

                // Card 1 ($100): its task (60 levels) starts with 9 levels passed.
                w.Claim(1);
                var row = w.Row(1);
                Assert.Equal(TaskState.Progress, row.State);
                // The price is taken at the claim: 250 - 100 = 150.
                Assert.Equal(150f, GamePrefs.Instance.CashCount);
                Assert.Equal("9/60", WithdrawScreen.TextOf(row.ProgressLabel));
                Assert.Equal("9/60", WithdrawScreen.Game.taskTargetBtText!.Value);
                Assert.Equal("$150", WithdrawScreen.Game.cashText!.Value);
                string time = WithdrawScreen.TextOf(row.progressLabel);
                // Task 1 lasts 172800 s, exactly two days. Some frames have run since the claim,
                // so the label has already dropped below 2d.
                Assert.Contains("1d 23h 59m", time);
                // The label counts seconds, so waiting a little over two of them must change its
                // text.
                g.Seconds(2.1f);
                Assert.NotEqual(time, WithdrawScreen.TextOf(row.progressLabel));

                // 150 left: card 2 ($200) is no longer ready.
                Assert.Equal(TaskState.UnActive, w.Row(2).State);
                // No frame runs between these assignments and the check, so the row has to show
                // the new balance at once.
                GamePrefs.Instance.CashCount = 260f;
                WithdrawController.Instance.Gem = 260f;
                Assert.Equal(TaskState.Active, w.Row(2).State);
                w.Claim(2);
                Assert.Equal(TaskState.Progress, w.Row(2).State);
                w.Close();
                // The snapshot holds plain ids and states, so it can still be compared once this
                // world and its rows are gone.
                before = w.Faces();
            }

            // StartAt would start level 10 and overwrite the cash. Here the level and balance must
            // come from the stored data, so the world is built directly.
            using (var g = new GameWorld(dataDir: dir))
            {
                GiftCardABTest.Instance.Reset0(true);
                g.StartStoredLevel();
                var w = new WithdrawScreen(g);
                w.Open();
                Assert.Equal(before, w.Faces());

                // Playing on to level 61 passes the 60 levels of card 1's task: it joins the line.
                GamePrefs.Instance.CurLevel = 61;
                g.Frames(5);
                var first = w.Row(1);
                Assert.Equal(TaskState.Processing, first.State);
                // The place in line is a random-looking start within the two bounds, so the test
                // checks the range and then that the label shows the same number.
                int position = WithdrawPrefs.Instance.GetTaskProcessing(1);
                Assert.InRange(position, WithdrawPrefs.StartPositionMin, WithdrawPrefs.StartPositionMax);
                Assert.Contains(position.ToString(System.Globalization.CultureInfo.InvariantCulture), WithdrawScreen.TextOf(first.processingLabel));

                // Card 2's task (120 levels in 3 days) runs out: within a second the row collects again.
                var second = w.Row(2);
                Assert.Equal(TaskState.Progress, second.State);
                // 259200 s is three days. The result is the milliseconds left, which Advance takes
                // as seconds; the extra 0.01 puts the clock 10 ms past the limit.
                long left = WithdrawPrefs.Instance.GetWithdrawTask(2).TaskStartTime + 259200L * 1000 - Now;
                g.Clock.Advance(left / 1000.0 + 0.01);
                Assert.True(g.Until(() => second.State != TaskState.Progress, 1f), $"still {second.State}");
                // Either face is right after the expiry, depending on whether the balance still
                // covers the $200 price.
                Assert.Equal(WithdrawController.Instance.Gem >= 200 ? TaskState.Active : TaskState.UnActive, second.State);
                // A TaskId of -1 marks a card with no task, so the expired one has been cleared
                // from storage too.
                Assert.Equal(-1, WithdrawPrefs.Instance.GetWithdrawTask(2).TaskId);
                // The jump also went past card 1's own two-day limit. Being in line, the card is
                // no longer bound by it.
                Assert.Equal(TaskState.Processing, first.State);
                before = w.Faces();
            }

            using (var g = new GameWorld(dataDir: dir))
            {
                GiftCardABTest.Instance.Reset0(true);
                g.StartStoredLevel();
                var w = new WithdrawScreen(g);
                w.Open();
                Assert.Equal(before, w.Faces());
                // Checked first, so that the next line can't pass by comparing two zeros.
                Assert.NotEqual(0, WithdrawPrefs.Instance.GetCachePayType(1));
                Assert.Equal(WithdrawPrefs.Instance.GetCachePayType(1), w.Row(1).CurrentPayType);
            }
        }
        finally
        {
            // Runs after a failed assertion as well. The worlds leave a directory passed to them
            // in place, so the test has to remove it.
            GameWorld.Delete(dir);
        }
    }

    /// <summary>
    /// The campaign name is matched without regard to case, and its method goes in front without
    /// removing the copy already in the list: 1, 2, 22 becomes 1, 1, 2, 22. With eight methods and
    /// roblox, 34 makes nine, so the last one, 8, drops off. An empty or unknown name leaves the
    /// list as it is.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 22 }, "PayPal", new[] { 1, 1, 2, 22 })]
    [InlineData(new[] { 1, 2, 22 }, "paypal", new[] { 1, 1, 2, 22 })]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, "roblox", new[] { 34, 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, "", new[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new[] { 1, 2 }, "unknown_campaign", new[] { 1, 2 })]
    public void The_campaign_method_comes_first_even_twice_and_the_list_keeps_eight(int[] country, string campaign, int[] expected)
    {
        Assert.Equal(expected, WithdrawComponentView.MethodList(country, campaign));
    }

    [Fact]
    public void The_view_lists_the_campaign_method_first_and_a_choice_moves_only_unclaimed_rows()
    {
        using var g = StartAt(10, 150f);
        WithdrawController.Instance.SetCampaign("Roblox");
        // Card 2 is made a claimed card with its own method, 22, before the view opens, so the
        // rows can be compared with it later.
        WithdrawPrefs.Instance.SaveWithDrawTask(new WithdrawTaskData(2, 2, Now, 0));
        WithdrawPrefs.Instance.SetCachePayType(2, 22);
        // The stack was built at start-up with task 2 free; take it out as a claim would have.
        WithdrawPrefs.Instance.TaskStack_UnAccept = new Stack<int>(new[] { 10, 9, 8, 7, 6, 5, 4, 3, 1 });
        var w = new WithdrawScreen(g);
        w.Open();

        // 34 appears twice, once for the campaign and once from the country's list.
        Assert.Equal(new[] { 34, 1, 2, 22, 25, 16, 34 }, w.View.payItems.Select(p => p.PayType));
        Assert.Equal(34, WithdrawComponentView.CurrentPayType);
        Assert.Equal(34, w.Row(1).CurrentPayType);
        Assert.Equal(22, w.Row(2).CurrentPayType);

        // ChoosePayType looks the entry up with Single, so the test must pick a method listed
        // once; 34 would throw here.
        w.ChoosePayType(25);
        Assert.Equal(25, WithdrawComponentView.CurrentPayType);
        Assert.Equal(25, w.Row(1).CurrentPayType);
        Assert.Equal(25, w.Row(3).CurrentPayType);
        Assert.Equal(22, w.Row(2).CurrentPayType);
        Assert.Equal(TaskState.Progress, w.Row(2).State);
        var marks = w.View.payItems.Where(p => p.SelectImg!.ActiveSelf).Select(p => p.PayType).ToList();
        Assert.Equal(new[] { 25 }, marks);

        // The claim keeps the chosen method for good.
        w.Claim(1);
        Assert.Equal(25, WithdrawPrefs.Instance.GetCachePayType(1));
        // The list's choice moves to 1, but card 1 is now claimed and keeps 25.
        w.ChoosePayType(1);
        Assert.Equal(25, w.Row(1).CurrentPayType);
    }

    /// <summary>
    /// The empty case submits an untouched field, and the other types three spaces, so a check for
    /// length alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_account_shows_the_toast_and_leaves_the_card_unclaimed(string account)
    {
        using var g = StartAt(10, 150f);
        var w = new WithdrawScreen(g);
        w.Open();
        // The ready card is the last row: the list opens scrolled down to it.
        Assert.InRange(w.View.task_scroller!.VerticalNormalizedPosition, 0f, 0.05f);
        w.CashOut(1);
        if (account.Length > 0) w.TypeAccount(account);
        w.Submit();

        Assert.True(w.IsOpen<Toast>());
        Assert.Equal(ConfigMgr.Instance.GetMessage("enter_account"), UIMgr.GetView<Toast>().lb_message!.Value);
        Assert.False(w.IsOpen<WithdrawSuccessDialog>());
        // Nothing may have been booked: no task on the card, no cash taken, and the row still
        // ready for another try.
        Assert.Equal(-1, WithdrawPrefs.Instance.GetWithdrawTask(1).TaskId);
        Assert.Equal(150f, GamePrefs.Instance.CashCount);
        Assert.Equal(TaskState.Active, w.Row(1).State);
    }

    [Fact]
    public void With_the_re_check_off_a_claim_goes_through_after_the_balance_fell_and_a_second_tap_claims_nothing_more()
    {
        using var g = StartAt(10, 150f);
        // The flag is static, and the outcome below holds just while it is false.
        Assert.False(WithdrawSubmitDialog.isPD);
        var w = new WithdrawScreen(g);
        w.Open();
        w.CashOut(1);
        // The balance falls after the submit dialog is open, since a card priced above it could
        // not be cashed out in the first place. The claim still takes the full price: 40 - 100 =
        // -60.
        GamePrefs.Instance.CashCount = 40f;
        WithdrawController.Instance.Gem = 40f;
        w.TypeAccount("ยูสเซอร์@ตัวอย่าง.th");
        w.Submit();

        Assert.True(w.IsOpen<WithdrawSuccessDialog>());
        Assert.Equal(1, WithdrawPrefs.Instance.GetWithdrawTask(1).TaskId);
        Assert.Equal(-60f, GamePrefs.Instance.CashCount);
        Assert.Equal(TaskState.Progress, w.Row(1).State);
        Assert.True(WithdrawComponentView.haveGetTask);

        // The submit dialog stays under the approval; submitting again hands out no second task.
        int free = WithdrawPrefs.Instance.TaskStack_UnAccept.Count;
        // The field is filled again because an empty account would stop at the toast and prove
        // nothing about a second claim. The handler is called directly, as the approval dialog
        // covers the button.
        UIMgr.GetView<WithdrawSubmitDialog>().inputField!.Text = "again@example.org";
        UIMgr.GetView<WithdrawSubmitDialog>().OnSubmitClick();
        Assert.Equal(free, WithdrawPrefs.Instance.TaskStack_UnAccept.Count);
        Assert.Equal(1, WithdrawPrefs.Instance.GetWithdrawTask(1).TaskId);
        Assert.Equal(-60f, GamePrefs.Instance.CashCount);
    }

    [Fact]
    public void The_account_is_never_stored_or_logged()
    {
        const string account = "secret.account@example.org";
        using var g = StartAt(10, 150f);
        var w = new WithdrawScreen(g);
        w.Open();
        w.Claim(1, account);
        // Writes out preferences still held in memory, so that the file search below covers them.
        PlayerPrefs.Save();

        Assert.DoesNotContain(g.Logs.Lines, l => l.Message.Contains(account, StringComparison.Ordinal));
        foreach (var file in Directory.GetFiles(g.DataDir, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(account, File.ReadAllText(file));
        Assert.Equal("", UIMgr.GetView<WithdrawSubmitDialog>().inputField!.Text);
    }

    /// <summary>
    /// Level 100 means 99 levels passed, more than the 60 the task asks for, so the row goes
    /// straight to Processing without showing Progress.
    /// </summary>
    [Fact]
    public void A_task_already_done_at_the_claim_puts_the_card_in_line_at_once()
    {
        using var g = StartAt(100, 150f);
        var w = new WithdrawScreen(g);
        w.Open();
        w.Claim(1);

        var row = w.Row(1);
        Assert.Equal(TaskState.Processing, row.State);
        int position = WithdrawPrefs.Instance.GetTaskProcessing(1);
        Assert.InRange(position, WithdrawPrefs.StartPositionMin, WithdrawPrefs.StartPositionMax);
        Assert.Contains(position.ToString(System.Globalization.CultureInfo.InvariantCulture), WithdrawScreen.TextOf(row.processingLabel));
    }

    [Fact]
    public void The_approval_dialog_counts_down_and_closes_itself_when_the_time_is_up()
    {
        using var g = StartAt(10, 150f);
        var card = ConfigMgr.Instance.GetConfig<CardCfg>(1)!;
        // Task 1 gives 172800 s; this one started so long ago that 3 s are left.
        var data = new WithdrawTaskData(1, 1, Now - (172800L - 3) * 1000, 0);
        WithdrawPrefs.Instance.SaveWithDrawTask(data);
        WithdrawSuccessDialog.OpenData(data, card, 1);
        g.Frames(20);
        var dialog = UIMgr.GetView<WithdrawSuccessDialog>();
        Assert.Equal(EViewState.Open, UIMgr.GetState<WithdrawSuccessDialog>());
        Assert.Equal("$100", dialog.moneyLb!.Value);
        // The text stops before the last digit, because the frames already run may have taken the
        // countdown from 03s to 02s.
        Assert.Contains("within 00m 0", dialog.desLabel!.Value);

        Assert.True(g.Until(() => UIMgr.GetState<WithdrawSuccessDialog>() != EViewState.Open, 5f), "the dialog stayed open");
    }

    /// <summary>
    /// Part seconds are cut, not rounded: 59,999 ms gives 59s. Leading zero units are left out down
    /// to minutes, but once days show, zero hours stay. For example 93,784 s = 86,400 + 7,200 + 180
    /// + 4, written 1d 02h 03m 04s.
    /// </summary>
    [Theory]
    [InlineData(0L, "00m 00s")]
    [InlineData(59_999L, "00m 59s")]
    [InlineData(3_723_000L, "01h 02m 03s")]
    [InlineData(93_784_000L, "1d 02h 03m 04s")]
    [InlineData(1_036_800_000L, "12d 00h 00m 00s")]
    public void A_duration_is_written_in_days_hours_minutes_and_seconds(long ms, string expected)
    {
        Assert.Equal(expected, WithdrawTaskItem.GetTimeText(ms));
    }

    [Fact]
    public void The_bot_claims_a_ready_card_through_the_views_and_leaves_them_closed()
    {
        using var g = StartAt(10, 150f);
        // The counters are static, so claims counted by an earlier test would satisfy the wait
        // below at once.
        Tumblewise.Bot.BotCounters.Reset();
        Tumblewise.Bot.AutoplayBot.Attach(g.World);
        var line = new Dictionary<string, object?>();

        Assert.True(g.Until(() => Tumblewise.Bot.BotCounters.Get("cards_claimed") >= 1, 60f), "no card claimed");
        Assert.True(g.Until(() => UIMgr.GetState<WithdrawComponentView>() != EViewState.Open
            && UIMgr.GetState<WithdrawSubmitDialog>() != EViewState.Open, 30f), "the views stayed open");
        Assert.Equal(1, WithdrawPrefs.Instance.GetWithdrawTask(1).TaskId);
        Assert.Equal(50f, GamePrefs.Instance.CashCount);
        new Tumblewise.Bot.WithdrawSummaryPart().AddTo(line);
        Assert.Equal(1L, line["cards_claimed"]);
        // Claimed at level 10, the card still has most of its 60 levels to pass, so it is not in
        // line yet.
        Assert.Equal(0, line["cards_in_line"]);

        // With 50 left no card is ready: the bot goes back to playing and claims nothing more.
        g.Seconds(20);
        Assert.Equal(1, Tumblewise.Bot.BotCounters.Get("cards_claimed"));
    }

    [Fact]
    public void The_guide_finger_points_at_a_card_in_table_order_and_goes_when_it_is_cashed_out()
    {
        using var g = StartAt(10, 150f);
        // This opens the view without the in-game button, so the balance the cards are judged by
        // is set by hand.
        WithdrawController.Instance.Gem = 150f;
        // The index follows the card table, not the order on screen: 0 is card 1, although a ready
        // card is shown as the last row.
        WithdrawComponentView.OpenWithGuide(0);
        g.Frames(20);
        var w = new WithdrawScreen(g);
        var first = w.Row(1);
        Assert.True(first.GuideObject!.ActiveSelf);
        Assert.Single(w.View.itemTasks, r => r.GuideObject!.ActiveSelf);
        Assert.True(first.GuideObject.ActiveInHierarchy, "the guided row is out of sight");

        w.CashOut(1);
        Assert.False(first.GuideObject.ActiveSelf);

        // A guide past the list only logs.
        WithdrawComponentView.OpenWithGuide(99);
        Assert.Contains(g.Logs.Lines, l => l.Message.Contains("no card row 99", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_row_writes_cash_in_local_money_even_with_raw_progress_asked_for()
    {
        using var g = StartAt(10, 40f);
        // Set before the view opens and its rows are filled. The row still writes $40/$100, and
        // the bar is 40 / 100 = 0.4.
        WithdrawController.Instance.ProgressWithoutCurrency = true;
        var w = new WithdrawScreen(g);
        w.Open();
        Assert.IsType<Tumblewise.UI.Witem>(w.Row(1));
        Assert.Equal("$40/$100", WithdrawScreen.TextOf(w.Row(1).ActProgressLabel));
        Assert.Equal(0.4f, w.Row(1).ActiveProgress!.FillAmount, 3);
    }

    /// <summary>
    /// The log keeps growing during the test, so the visit without a claim has to come first;
    /// afterwards the advert's line would already be there.
    /// </summary>
    [Fact]
    public void Closing_the_view_after_a_claim_asks_for_the_withdraw_advert_and_without_one_does_not()
    {
        using var g = StartAt(10, 150f);
        var w = new WithdrawScreen(g);
        w.Open();
        w.Close();
        Assert.DoesNotContain(g.Logs.Lines, l => l.Message.Contains("'withdraw_success'", StringComparison.Ordinal));
        w.Open();
        w.Claim(1);
        w.Close();
        Assert.Contains(g.Logs.Lines, l => l.Message.Contains("'withdraw_success'", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_free_task_a_submit_says_so_and_claims_nothing()
    {
        using var g = StartAt(10, 150f);
        var w = new WithdrawScreen(g);
        w.Open();
        // Emptied with the view already open. The card stays ready, so the lack of a task first
        // shows at the submit, which must leave the dialog open and the cash untouched.
        WithdrawPrefs.Instance.TaskStack_UnAccept.Clear();
        w.CashOut(1);
        w.TypeAccount("player@example.org");
        w.Submit();

        Assert.Equal(ConfigMgr.Instance.GetMessage("no_task_free"), UIMgr.GetView<Toast>().lb_message!.Value);
        Assert.False(w.IsOpen<WithdrawSuccessDialog>());
        Assert.True(w.IsOpen<WithdrawSubmitDialog>());
        Assert.Equal(-1, WithdrawPrefs.Instance.GetWithdrawTask(1).TaskId);
        Assert.Equal(150f, GamePrefs.Instance.CashCount);
        Assert.False(WithdrawComponentView.haveGetTask);
    }
}
