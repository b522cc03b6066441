using Common.GameCore;
using Engine.Core;
using Engine.UI;
using Tumblewise.Platform;
using Tumblewise.Tables;
using Tumblewise.UI;

namespace Tumblewise.Tests;

/// <summary>The level-end chain through its real views: the win dialog's offers and payments, the chests, the rank panel and the rate-us moment.</summary>
public sealed class RewardChainTests
{
    private static UIWinLevel Win => UIMgr.GetView<UIWinLevel>();
    private static UIChestWin Chest => UIMgr.GetView<UIChestWin>();
    private static WinPanel Rank => UIMgr.GetView<WinPanel>();

    private sealed class Rig : IDisposable
    {
        public Rig(int videoAnswer = 1)
        {
            G = new GameWorld();
            Host = new ScriptedHost { World = G.World, AutoVideoAnswer = videoAnswer, AutoAdAnswer = 1 }.Install();
            // The rate-us moment has its own test; here every break goes straight on.
            GamePrefs.Instance.UIRateIsOk = true;
        }

        public GameWorld G { get; }
        public ScriptedHost Host { get; }

        public void Dispose()
        {
            RewardRules.Uniform = RewardRules.DefaultUniform;
            G.Dispose();
        }

        /// <summary>Starts <paramref name="level"/>, wins it and waits until the win dialog has popped in.</summary>
        public void WinLevel(int level)
        {
            G.StartLevel(level);
            G.Frames(2);
            G.Level.LevelCompleted();
            Assert.True(G.Until(() => Settled(Win), 10), "the win dialog opens");
        }

        /// <summary>The win already shown at the stored level (after the chain moved on by itself).</summary>
        public void WinCurrent()
        {
            Assert.True(G.Until(() => GameManager.instance is { Maze: not null, isGameEnd: false }, 30), "the next level starts");
            G.Frames(2);
            G.Level.LevelCompleted();
            Assert.True(G.Until(() => Settled(Win), 10), "the win dialog opens");
        }

        /// <summary>Starts <paramref name="level"/> and opens the rank panel for a level worth <paramref name="cents"/>; answers that level's controller.</summary>
        public GameManager OpenRank(int level, float cents)
        {
            G.StartLevel(level);
            G.Frames(2);
            var gm = G.Level;
            gm.playingCent = cents;
            Rank.Open();
            return gm;
        }

        public void Click(BaseView view, string path)
        {
            var target = view.root!.Find(path) ?? throw new InvalidOperationException($"no {path}");
            Assert.True(target.GameObject.ActiveInHierarchy, $"{path} is shown");
            G.Driver.Click(target.GetPath());
        }

        public bool Shown(BaseView view, string path) => view.root!.Find(path) is { GameObject.ActiveInHierarchy: true };

        public int Videos => Host.CountOf("WatchVideoBridge");

        public IEnumerable<string> Events => Host.CallsTo("Upload103Bridge").Select(c => (string)c.Args[0]!);
    }

    private static bool Closing(Dialog view) => view.m_Blank is { } blank && blank.Transform.LocalScale.X > 0f;

    private static bool Settled(BaseView view) =>
        view.root is { GameObject.ActiveInHierarchy: true } && (view is not Dialog d || d.m_Frame is { } f && f.Transform.LocalScale.X == 1f);

    public enum Choice { Take, Decline }

    // A career from a new player: two free bonuses, the video offer, two declines, the free recovery
    // without a decline link, the flagged free bonus with the link, and the offer again.
    public static TheoryData<int, bool, bool, Choice, int, int, bool> Career => new()
    {
        { 1, false, false, Choice.Take, 1, 0, false },
        { 2, false, false, Choice.Take, 2, 0, false },
        { 3, true, true, Choice.Decline, 3, 1, false },
        { 4, true, true, Choice.Decline, 4, 2, false },
        { 5, false, false, Choice.Take, 5, 0, true },
        { 6, false, true, Choice.Decline, 6, 0, false },
        { 7, true, true, Choice.Take, 7, 0, false },
    };

    [Fact]
    public void The_offer_follows_the_career_levels_1_and_2_free_declines_and_the_free_recovery_with_its_flag()
    {
        using var r = new Rig();
        var prefs = GamePrefs.Instance;
        bool first = true;
        foreach (var row in Career)
        {
            int level = (int)row[0];
            bool video = (bool)row[1], decline = (bool)row[2];
            var choice = (Choice)row[3];
            if (first) r.WinLevel(level); else r.WinCurrent();
            first = false;
            prefs.ChestWinCount = 0;
            Assert.Equal(level, prefs.CurLevel);
            Assert.Equal(video, r.Shown(Win, "Panel/AdBt/Image"));
            Assert.Equal(decline, r.Shown(Win, "Panel/NoBt"));

            float cash = prefs.CashCount, reward = Win.reward, bonus = UIWinLevel.VideoCash(Win.reward, Win.adReward);
            string shown = (choice == Choice.Take ? Win.adText : Win.rewardText)!.Value;
            int videos = r.Videos;
            r.Click(Win, choice == Choice.Take ? "Panel/AdBt" : "Panel/NoBt");
            Assert.True(r.G.Until(() => Closing(Win), 5), "the payment closes the dialog");
            float paid = choice == Choice.Take ? bonus : reward;
            Assert.Equal(paid, GameManager.winReward);
            // What the button said is what was paid, to the cent.
            Assert.Equal("+" + GameMgr.GetCurrencyValue(paid), shown);
            Assert.Equal(WithdrawComponent.Money.Add(cash, paid), prefs.CashCount);
            Assert.Equal(choice == Choice.Take && video ? videos + 1 : videos, r.Videos);
            Assert.Equal((int)row[4], prefs.WinRewardGetCount);
            Assert.Equal((int)row[5], prefs.Win_NoRewardGetCount);
            Assert.Equal((bool)row[6], prefs.Win_FullAdGetReward);
        }
    }

    [Fact]
    public void Level_1_never_touches_the_decline_count_or_the_flag()
    {
        using var r = new Rig();
        var prefs = GamePrefs.Instance;
        prefs.Win_NoRewardGetCount = 1;
        prefs.Win_FullAdGetReward = true;
        r.WinLevel(1);
        r.Click(Win, "Panel/NoBt");
        Assert.True(r.G.Until(() => Closing(Win), 5));
        Assert.Equal(1, prefs.Win_NoRewardGetCount);
        Assert.True(prefs.Win_FullAdGetReward);
        Assert.Equal(1, prefs.WinRewardGetCount);
    }

    [Fact]
    public void A_failed_video_leaves_the_dialog_open_with_the_same_amounts()
    {
        using var r = new Rig(videoAnswer: 0);
        var prefs = GamePrefs.Instance;
        prefs.WinRewardGetCount = 5;
        r.WinLevel(3);
        string plain = Win.rewardText!.Value, video = Win.adText!.Value;
        float cash = prefs.CashCount;
        r.Click(Win, "Panel/AdBt");
        r.G.Seconds(1f);
        Assert.Equal(1, r.Videos);
        Assert.Equal(EViewState.Open, UIMgr.GetState<UIWinLevel>());
        Assert.Equal((plain, video), (Win.rewardText.Value, Win.adText.Value));
        Assert.Equal(cash, prefs.CashCount);
        Assert.Equal(5, prefs.WinRewardGetCount);
    }

    [Fact]
    public void The_sixth_win_fills_the_chest_bar_opens_the_chests_and_the_next_win_shows_1_of_6()
    {
        using var r = new Rig();
        var prefs = GamePrefs.Instance;
        prefs.ChestWinCount = 5;
        prefs.WinRewardGetCount = 5;
        r.WinLevel(3);
        Assert.Equal("6/6", Win.fillChestText!.Value);
        Assert.Equal(0f, Win.fillChest!.AnchoredPosition.X);
        r.Click(Win, "Panel/NoBt");
        float won = GameManager.winReward;
        Assert.True(r.G.Until(() => Settled(Chest), 10), "the chest dialog follows");
        Assert.Equal(0, prefs.ChestWinCount);
        Assert.Equal(0f, GameManager.chestReward);
        Assert.False(r.Shown(Chest, "Panel/AdBt") || r.Shown(Chest, "Panel/NoBt") || r.Shown(Chest, "Panel/CloseBt"));

        // The first chest is free; a second tap on it does nothing.
        float cash = prefs.CashCount;
        r.Click(Chest, "Panel/Item (0)");
        r.G.Frames(2);
        var first = Chest.chestWinItems[0];
        Assert.True(first.isOpen);
        Assert.Equal(ChestAnimation.After, first.anim!.Clip);
        float one = GameManager.chestReward;
        Assert.True(one > 0f);
        Assert.Equal(cash + one, prefs.CashCount, 3);
        // The buttons come back 1.7 s after the opening.
        r.G.Seconds(1.5f);
        Assert.False(r.Shown(Chest, "Panel/AdBt"));
        r.G.Seconds(0.3f);
        Assert.True(r.Shown(Chest, "Panel/AdBt") && r.Shown(Chest, "Panel/NoBt"));
        r.Click(Chest, "Panel/Item (0)");
        r.G.Frames(2);
        Assert.Equal(one, GameManager.chestReward);
        Assert.Equal(0, r.Videos);

        // Tapping the second chest asks for a video; watched, that chest pays.
        r.Click(Chest, "Panel/Item (1)");
        Assert.True(r.G.Until(() => Chest.chestWinItems[1].isOpen, 5), "the watched video opens the tapped chest");
        Assert.Equal(1, r.Videos);
        float both = GameManager.chestReward;
        Assert.True(both > one);
        r.G.Seconds(1.8f);
        r.Click(Chest, "Panel/CloseBt");
        Assert.True(r.G.Until(() => UIMgr.GetState<WinPanel>() == EViewState.Open, 5), "the rank panel follows");
        Assert.Equal((won + both) * 100f, GameManager.instance!.playingCent, 1);

        r.WinCurrent();
        Assert.Equal("1/6", Win.fillChestText!.Value);
        Assert.Equal(UIWinLevel.BarX(1f / 6f), Win.fillChest!.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Declining_after_one_chest_keeps_its_payment()
    {
        using var r = new Rig();
        r.G.StartLevel(3);
        Chest.Open();
        Assert.True(r.G.Until(() => Settled(Chest), 5));
        r.Click(Chest, "Panel/Item (1)");
        r.G.Seconds(1.8f);
        float one = GameManager.chestReward;
        r.Click(Chest, "Panel/NoBt");
        Assert.True(r.G.Until(() => UIMgr.GetState<WinPanel>() == EViewState.Open, 5));
        Assert.Equal(one, GameManager.chestReward);
        Assert.Equal(0, r.Videos);
    }

    [Fact]
    public void A_spin_of_1_5_on_123_cents_shows_1_84_adds_those_184_whole_cents_and_then_the_claim_link_does_nothing()
    {
        using var r = new Rig();
        // A draw of 0 lands on the first multiplier, 1.5.
        RewardRules.Uniform = () => 0f;
        r.OpenRank(2, 123f);
        Assert.False(r.Shown(Rank, "Panel/NextBtn/Image"), "below the video level the spin is free");
        r.G.Seconds(1f);
        var lifetime = Module.PlainPrefsMgr.Instance;
        Assert.Equal(123f, lifetime.AllCentHaveGot);
        r.Click(Rank, "Panel/NextBtn");
        Assert.True(r.G.Until(() => !Rank.isBusying, 10));
        Assert.Equal("+$1.84", Rank.rankGetLb!.Value);
        Assert.Equal(123f + 184f, lifetime.AllCentHaveGot);
        Assert.Contains("1.5", Rank.m_get!.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        Assert.True(Rank.m_get.Transform.Find("select")!.GameObject.ActiveSelf);
        Assert.Contains("get_cash", r.Events);
        Assert.Equal(0, r.Videos);

        r.Click(Rank, "Panel/ClaimLb");
        r.G.Frames(2);
        Assert.Equal(123f + 184f, lifetime.AllCentHaveGot);
        Assert.Equal(0, r.Host.CountOf("PlayAdsBridge"));
    }

    // Amounts whose cents single precision puts a hair below the cent.
    [Theory]
    [InlineData(5.42f, 0f, 0f, "+$5.42", 542f)]
    [InlineData(1.75f, 0f, 0f, "+$1.75", 175f)]
    [InlineData(2.69f, 5.64f, 0f, "+$8.33", 833f)]
    [InlineData(0.29f, 0.58f, 1.13f, "+$2", 200f)]
    public void The_rank_panel_shows_the_level_s_payments_to_the_cent_and_adds_those_whole_cents(float win, float chests, float prizes, string shown, float lifetime)
    {
        using var r = new Rig();
        r.G.StartLevel(2);
        r.G.Frames(2);
        GameManager.winReward = win;
        GameManager.chestReward = chests;
        GamePrefs.Instance.SW_Coins = prizes;
        Rank.isClickClose = true;
        r.G.Level.CloseUIWin();
        Assert.True(r.G.Until(() => UIMgr.GetState<WinPanel>() == EViewState.Open, 5), "'rank panel open' timed out");
        Assert.Equal(shown, Rank.rankGetLb!.Value);
        Assert.True(r.G.Until(() => Module.PlainPrefsMgr.Instance.AllCentHaveGot > 0f, 5), "'settled' timed out");
        Assert.Equal(lifetime, Module.PlainPrefsMgr.Instance.AllCentHaveGot);
    }

    [Theory]
    [InlineData("1.5", 123, 184)]
    [InlineData("1.3", 100, 130)]
    [InlineData("1.1", 550, 605)]
    [InlineData("2", 542, 1084)]
    [InlineData("x", 100, 0)]
    public void A_spin_makes_whole_cents_of_the_multiplier_as_the_table_writes_it(string times, long cents, long won) =>
        Assert.Equal(won, WinPanel.SpinCents(times, cents));

    [Fact]
    public void The_claim_link_pays_once_after_an_advert_and_then_the_spin_does_nothing()
    {
        using var r = new Rig();
        r.OpenRank(6, 200f);
        Assert.True(r.Shown(Rank, "Panel/NextBtn/Image"), "from the video level on the spin needs a video");
        r.G.Seconds(1f);
        r.Click(Rank, "Panel/ClaimLb");
        Assert.True(r.G.Until(() => r.Events.Contains("inter_show"), 5), "the advert's outcome is reported");
        Assert.Equal(400f, Module.PlainPrefsMgr.Instance.AllCentHaveGot);
        Assert.Equal(1, r.Host.CountOf("PlayAdsBridge"));
        Assert.False(Rank.NextBtn!.Interactable);
        r.Click(Rank, "Panel/NextBtn");
        r.G.Frames(3);
        Assert.False(Rank.isBusying);
        Assert.Equal(0, r.Videos);
        Assert.Equal(400f, Module.PlainPrefsMgr.Instance.AllCentHaveGot);
    }

    [Fact]
    public void The_rank_list_rolls_to_the_new_rank_and_the_panel_closes_into_the_next_level()
    {
        using var r = new Rig();
        var prefs = GamePrefs.Instance;
        var level = r.OpenRank(2, 1000f);
        int expected = RewardRules.TargetRank(1000f);
        Assert.True(r.G.Until(() => prefs.SelfRank == expected, 3));
        Assert.True(r.G.Until(() => r.Shown(Rank, "Panel/CloseBt"), 10), "the close button after the roll");
        var own = Rank.verticalScroller!.GetItem(expected - 1)!.GetComponent<RankItemView>()!;
        Assert.Equal(LanguageMgr.Instance.GetWord(11002), own.NameLb!.Value);
        Assert.False(own.flag!.GameObject.ActiveSelf);
        Assert.Single(Rank.verticalScroller.ActiveItems.Values, row => row.GetComponent<RankItemView>()!.NameLb!.Value == own.NameLb.Value);
        Assert.True(r.G.Until(() => GameManager.instance is { } gm && gm != level, 5), "closes by itself into the next level");
        Assert.Equal(3, prefs.CurLevel);
    }

    [Fact]
    public void A_spin_started_just_before_the_panel_would_close_still_pays_before_it_closes()
    {
        using var r = new Rig();
        var prefs = GamePrefs.Instance;
        var level = r.OpenRank(2, 100f);
        Assert.True(r.G.Until(() => r.Shown(Rank, "Panel/CloseBt"), 10));
        // The close is due 1.2 s after the close button showed.
        r.G.Seconds(1.05f);
        r.Click(Rank, "Panel/NextBtn");
        Assert.True(Rank.isBusying, "the strip moves");
        Assert.True(r.G.Until(() => GameManager.instance != level, 15), "the panel closes in the end");
        Assert.Contains("get_cash", r.Events);
        float lifetime = Module.PlainPrefsMgr.Instance.AllCentHaveGot;
        Assert.True(lifetime > 100f, $"the spin paid ({lifetime} cents)");
    }

    [Fact]
    public void A_1000_row_list_scrolls_end_to_end_with_at_most_30_live_rows()
    {
        using var r = new Rig();
        r.OpenRank(2, 0f);
        // After the panel's own roll, so nothing else moves the list, and held open.
        Rank.isClickClose = true;
        r.G.Seconds(2.5f);
        var list = Rank.verticalScroller!;
        Assert.Equal(1000, list.ItemCount);
        list.ScrollToIndex(0);
        list.ScrollToIndex(999, 1.5f);
        int most = 0;
        for (int i = 0; i < 100; i++)
        {
            r.G.Frames(1);
            most = Math.Max(most, list.ActiveItems.Count + Rank.pool.Count);
        }
        Assert.True(list.LastVisibleIndex == 999, $"reached row {list.LastVisibleIndex}");
        Assert.InRange(most, 1, 30);
    }

    [Theory]
    [InlineData(1, 9)]
    [InlineData(14, 9)]
    [InlineData(15, 8)]
    [InlineData(122, 8)]
    [InlineData(123, 7)]
    [InlineData(773, 6)]
    [InlineData(13920, 1)]
    public void Rank_rows_take_their_band_text(int rank, int band)
    {
        using var r = new Rig();
        r.G.StartLevel(2);
        var row = GameObject.Instantiate(ResMgr.Instance.LoadTemplate(WinPanel.RowTemplate)!);
        GamePrefs.Instance.SelfRank = 5000;
        var view = row.GetComponent<RankItemView>()!;
        view.ScrollCellIndex(rank - 1);
        Assert.Equal(band, RankItemView.BandMessage(rank));
        Assert.Equal(LanguageMgr.Instance.GetWord(band), view.OwnLb!.Value);
        Assert.Equal(rank.ToString(System.Globalization.CultureInfo.InvariantCulture), view.rankLb!.Value);
        Assert.True(view.flag!.GameObject.ActiveSelf);
        Assert.Equal(32f, view.NameLb!.RectTransform!.AnchoredPosition.Y);
    }

    [Fact]
    public void The_names_are_1000_different_single_words()
    {
        using var r = new Rig();
        var names = PlayerNameTestCfg.names;
        Assert.Equal(1000, names.Length);
        Assert.Equal(1000, names.Distinct(StringComparer.Ordinal).Count());
        Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n) || n.Contains(' '), n));
        Assert.Contains(names, n => n.Any(c => c > 0x2E80));
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.222f)]
    [InlineData(1000, 4.9745f)]
    public void The_roll_takes_longer_the_further_it_goes(int distance, float seconds) =>
        Assert.Equal(seconds, WinPanel.RollSeconds(distance), 3);

    [Theory]
    [InlineData(5f, "05s")]
    [InlineData(125f, "02m:05s")]
    [InlineData(3725f, "01h:02m:05s")]
    [InlineData(90000f, "25h:00m:00s")]
    public void The_play_time_reads_in_seconds_minutes_and_hours(float seconds, string text) =>
        Assert.Equal(text, UIWinLevel.DurationText(seconds));

    [Theory]
    [InlineData(0f, -584f)]
    [InlineData(0.5f, -292f)]
    [InlineData(1f, 0f)]
    [InlineData(3f, 0f)]
    public void A_bar_is_empty_at_minus_584_and_stays_full_above_its_need(float fraction, float x) =>
        Assert.Equal(x, UIWinLevel.BarX(fraction), 3);

    public static TheoryData<int, int, int, bool, bool> RateCases => new()
    {
        { 4, 0, 0, false, false },
        { 5, 0, 0, false, true },
        { 14, 1, 5, false, false },
        { 15, 1, 5, false, true },
        { 40, 3, 20, false, false },
        { 40, 1, 5, true, false },
    };

    [Theory]
    [MemberData(nameof(RateCases))]
    public void Rate_us_asks_from_level_5_three_times_at_most_ten_levels_apart_until_five_stars(int level, int shown, int lastLevel, bool rated, bool due)
    {
        using var g = new GameWorld();
        var prefs = GamePrefs.Instance;
        prefs.UIRateUsOpenCount = shown;
        prefs.UIRateUsLastLevel = lastLevel;
        prefs.UIRateIsOk = rated;
        Assert.Equal(due, RateUsMoment.IsDue(level));
    }

    [Fact]
    public void At_its_moment_rate_us_replaces_the_break_advert_and_its_close_starts_the_next_level()
    {
        using var r = new Rig();
        var prefs = GamePrefs.Instance;
        prefs.UIRateIsOk = false;
        r.G.StartLevel(5);
        r.G.Frames(2);
        var level = r.G.Level;
        level.CloseUIWinPanel();
        Assert.True(r.G.Until(() => Settled(UIMgr.GetView<UIRateUs>()), 5), "rate-us opens");
        Assert.Equal(5, prefs.UIRateUsLastLevel);
        Assert.Equal(1, prefs.UIRateUsOpenCount);
        Assert.Equal(0, r.Host.CountOf("PlayAdsBridge"));
        Assert.Contains("rate_show", r.Events);
        Assert.Equal(5, prefs.CurLevel);
        r.Click(UIMgr.GetView<UIRateUs>(), "Panel/Bg/CloseBt");
        Assert.True(r.G.Until(() => GameManager.instance is { } gm && gm != level, 5), "the next level starts");
        Assert.Equal(6, prefs.CurLevel);
        Assert.False(RateUsMoment.IsDue(6));
    }
}
