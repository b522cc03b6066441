using Common.GameCore;
using PrizeGame;
using Tumblewise.ABTest;
using Tumblewise.Bot;

namespace Tumblewise.Tests;

/// <summary>The player bot around an open prize board: it taps lucky bubbles, collects board bubbles and spins, as a player would.</summary>
public sealed class PrizeBotTests
{
    private static string OpenViews() =>
        string.Join(", ", UIMgr.Instance.AllViewDict.Values.Where(v => UIMgr.GetState(v.GetType()) == EViewState.Open).Select(v => v.GetType().Name));

    [Fact]
    public void A_bot_that_watches_videos_collects_pieces_from_the_board_and_the_lucky_bubbles()
    {
        BotCounters.Reset();
        using var p = new PrizePlay(beforeLevel: () =>
        {
            GiftCardABTest.Instance.Reset0(true);
            var ab = PrizeUnlockABTest.Instance;
            ab.bSwitch = true;
            ab.PuzzlePrizesSwitch = true;
            ab.Limit = 0;
            ab.Duration = 60;
            ab.Option = 1;
        });
        // The level-end chain asks the host for its videos and adverts: a host that shows them all.
        new Platform.ScriptedHost { World = p.Game.World, AutoVideoAnswer = 1, AutoAdAnswer = 1 }.Install();
        UIMgr.GetView<UIGame>().RefreshSwitch();
        var bot = AutoplayBot.Attach(p.Game.World, watchesVideos: true);

        bool done = p.Game.Until(() => BotCounters.Get("lucky_bubbles") > 0 && BotCounters.Get("board_bubbles") > 0 && BotCounters.Get("spins") > 0, 600);
        Assert.True(done, "the bot did not get round to the prizes in 600 game s: " + string.Join(", ",
            new[] { "board_visits", "lucky_bubbles", "board_bubbles", "spins", "pieces_taken" }.Select(c => $"{c} {BotCounters.Get(c)}"))
            + $"; level {GamePrefs.Instance.CurLevel}, prize button shown {UIMgr.GetView<UIGame>().prozesBt?.GameObject.ActiveInHierarchy}, open: {OpenViews()}");
        p.WaitFor("pieces in the bag", () => PrizePlay.Model.bagGoodsInfos.Sum(e => e.GoodsNum) > 0, 30);
        // The visits leave the game playable: the bot goes on winning levels.
        int level = GamePrefs.Instance.CurLevel;
        bool went = p.Game.Until(() => GamePrefs.Instance.CurLevel > level + 1, 600);
        Assert.True(went, $"no further level won: level {GamePrefs.Instance.CurLevel}, open: "
            + OpenViews() + $"; last outcome {bot.LastOutcome}; turning {UIMgr.GetView<PuzzlePrizesView>().isTurning}; visits {BotCounters.Get("board_visits")}, pieces taken {BotCounters.Get("pieces_taken")}");
        Assert.False(PrizePlay.IsOpen<PuzzlePrizesView>() && UIMgr.GetView<PuzzlePrizesView>().isTurning && !PrizePlay.IsOpen<CongratulationDialog>(),
            "the board is not left turning");

        var line = new Dictionary<string, object?>();
        new PrizeSummaryPart().AddTo(line);
        Assert.True(Convert.ToDouble(line["pieces"], System.Globalization.CultureInfo.InvariantCulture) > 0);
        Assert.True(line.ContainsKey("prizes_claimed"));
        Assert.Contains("puzzle_6bubble", p.VideoTabs);
        Assert.Contains("puzzle_spin", p.VideoTabs);
    }
}
