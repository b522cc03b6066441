using Common.GameCore;
using PrizeGame;

namespace Tumblewise.Tests;

/// <summary>The lucky bubble over the level screen: its flight, its pause under dialogs, the free first bubble of a puzzle.</summary>
public sealed class LuckyBubbleTests
{
    private static CongratulationDialog Congrats => UIMgr.GetView<CongratulationDialog>();
    private static PrizesControl Control => PrizesControl.Instance;

    /// <summary>Puts a bubble carrying <paramref name="piece"/> on the level screen, as the controller's timer does.</summary>
    private static LuckyBubbleItem Launch(PrizePlay p, PuzzleInfo piece)
    {
        var screen = UIMgr.GetView<UIGame>().root!;
        PrizePlay.Model.bubbleInfo = piece;
        Control.BubbleItem = new LuckyBubbleItem(screen, piece);
        p.WaitFor("bubble grown", () => Control.BubbleItem!.selfTransform!.LocalScale.X > 0.99f, 2);
        return Control.BubbleItem!;
    }

    private static void Tap(PrizePlay p, LuckyBubbleItem bubble)
    {
        p.Click(bubble.root, "lucky bubble");
        p.WaitFor("congratulation dialog", () => PrizePlay.IsOpen<CongratulationDialog>(), 3);
        p.Settle(Congrats);
    }

    [Fact]
    public void The_first_bubble_of_a_puzzle_is_free_and_the_next_one_asks_for_a_video_even_after_a_decline()
    {
        using var p = new PrizePlay();
        Tap(p, Launch(p, new PuzzleInfo { GoodsId = 1007, GoodsNum = 1.5, GoodsType = 1 }));
        Assert.True(Congrats.btn_claim!.ActiveSelf, "the first bubble of a puzzle is free");
        Assert.False(Congrats.btn_claim_ad!.ActiveSelf);
        p.Click(Congrats.btn_claim, "claim");
        Assert.Equal(1.5f, PrizePlay.Model.GetGoodsNumByGoodsId(1007), 3);
        Assert.Null(Control.BubbleItem);
        Assert.True(Control._clocker!.IsClocking, "the timer counts to the next bubble");
        Assert.Empty(p.VideoTabs);
        p.WaitFor("closed", () => !PrizePlay.IsOpen<CongratulationDialog>(), 3);

        Tap(p, Launch(p, new PuzzleInfo { GoodsId = 1007, GoodsNum = 0.5, GoodsType = 1 }));
        Assert.False(Congrats.btn_claim!.ActiveSelf);
        Assert.True(Congrats.btn_claim_ad!.ActiveSelf, "a later bubble of the same puzzle asks for a video");
        p.Click(Congrats.btn_claim_ad, "video claim");
        Assert.Equal("puzzle_flybubble", p.VideoTabs.Single());
        Assert.Equal(2f, PrizePlay.Model.GetGoodsNumByGoodsId(1007), 3);
        p.WaitFor("closed", () => !PrizePlay.IsOpen<CongratulationDialog>(), 3);

        // A declined first bubble uses up the free one as well.
        Tap(p, Launch(p, new PuzzleInfo { GoodsId = 1012, GoodsNum = 1, GoodsType = 1 }));
        Assert.True(Congrats.btn_claim!.ActiveSelf);
        Congrats.Decline();
        p.WaitFor("closed", () => !PrizePlay.IsOpen<CongratulationDialog>(), 3);
        Tap(p, Launch(p, new PuzzleInfo { GoodsId = 1012, GoodsNum = 1, GoodsType = 1 }));
        Assert.True(Congrats.btn_claim_ad!.ActiveSelf);
        Assert.Equal(0f, PrizePlay.Model.GetGoodsNumByGoodsId(1012));
    }

    [Fact]
    public void An_untapped_bubble_flies_the_far_edge_top_near_edge_far_edge_then_out_below_in_18_seconds_freezing_under_a_dialog()
    {
        using var p = new PrizePlay();
        var bubble = Launch(p, new PuzzleInfo { GoodsId = 2001, GoodsNum = 0.5, GoodsType = 2 });
        var area = LuckyBubbleItem.SceneArea();
        var pts = bubble.Points;
        Assert.True(bubble.selfTransform!.LocalPosition.X > 0 || pts[0].X < 0);
        Assert.True(pts[0].X < 0 && pts[2].X > 0 && pts[3].X < 0, "far, near, far: " + string.Join(" ", pts));
        Assert.Equal((area.Y - bubble.diameter) / 2, pts[1].Y, 1);
        Assert.Equal(-(area.Y + bubble.diameter) / 2, pts[4].Y, 1);
        Assert.Equal(18f, bubble.Times.Sum(), 2);
        Assert.Equal("img_fragment", bubble.icon!.Sprite!.Name);

        // A dialog over the screen freezes the flight; closing it lets the bubble fly on.
        p.Game.Seconds(2);
        PrizeEntrance.OpenUnlock();
        p.Game.Frames(2);
        var frozen = bubble.selfTransform.LocalPosition;
        p.Game.Seconds(3);
        Assert.Equal(frozen, bubble.selfTransform.LocalPosition);
        UIMgr.GetView<UnlockDialog>().Close();
        p.WaitFor("unlock closed", () => !PrizePlay.IsOpen<UnlockDialog>(), 3);
        p.Game.Seconds(0.5f);
        Assert.NotEqual(frozen, bubble.selfTransform.LocalPosition);

        // 18 s of flight in all (2 s before the pause and the rest after it): then it has left.
        p.WaitFor("bubble gone", () => Control.BubbleItem is null, 17);
        Assert.False(bubble.root!.ActiveSelf);
        Assert.True(Control._clocker!.IsClocking, "the timer counts to the next bubble");
        Assert.Equal(0f, PrizePlay.Model.GetGoodsNumByGoodsId(2001));
    }

    [Theory]
    // Option 1 never cuts a running countdown short; option 2 does once the game has run the interval.
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_second_start_while_the_countdown_runs_follows_the_option(int option, bool bubbleAtOnce)
    {
        using var p = new PrizePlay();
        var screen = UIMgr.GetView<UIGame>().root!;
        Control.StartLuckyBubble(screen, 60, option);
        p.Game.Seconds(61);
        // The first countdown ran out: a bubble flew; it leaves and the countdown starts over.
        p.WaitFor("bubble gone", () => Control.BubbleItem is null, 20);
        Assert.True(Control._clocker!.IsClocking);
        Control.StartLuckyBubble(screen, 60, option);
        Assert.Equal(bubbleAtOnce, Control.BubbleItem is not null);
    }
}
