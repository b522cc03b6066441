using Common.GameCore;
using Engine.Hosting;
using PrizeGame;

namespace Tumblewise.Tests;

/// <summary>The congratulation, prize list and unlock dialogs, driven through the running level.</summary>
public sealed class PrizeDialogTests
{
    private static CongratulationDialog Congrats => UIMgr.GetView<CongratulationDialog>();
    private static PrizesListDialog List => UIMgr.GetView<PrizesListDialog>();

    /// <summary>Opens the dialog for a piece whose award adds it to the bag, as the board and the lucky bubble do.</summary>
    private static List<bool> Offer(PrizePlay p, PuzzleInfo piece, bool needAds)
    {
        var answers = new List<bool>();
        Congrats.Open(piece, (_, ok) =>
        {
            answers.Add(ok);
            if (ok) PrizePlay.Model.AddGoods2BagList(piece.GoodsId, piece.GoodsNum);
        }, needAds, "puzzle_flybubble");
        p.Settle(Congrats);
        return answers;
    }

    [Theory]
    // Lucky puzzle (target 10, not capped): 2 + 0.5 fills to 2.5.
    [InlineData(2001, 2.0, 0.5, "2/10", "2.5/10", 0.25f)]
    // Earbuds (target 40): 39.5 + 0.5 would complete it, so the piece is not added and the bar stays.
    [InlineData(1003, 39.5, 0.5, "39.5/40", "39.5/40", 39.5f / 40f)]
    public void A_taken_piece_fills_the_bar_from_the_old_amount_in_half_a_second_then_the_dialog_closes(
        int goods, double bag, double piece, string before, string after, float fill)
    {
        using var p = new PrizePlay();
        PrizePlay.SetBag(goods, bag);
        var answers = Offer(p, new PuzzleInfo { GoodsId = goods, GoodsNum = piece, GoodsType = 1 }, needAds: false);
        var c = Congrats;
        Assert.Equal(before, c.lb_rate!.Value);
        Assert.Equal((float)bag / ConfigMgr.Instance.GetConfig<PuzzleCfg>(goods)!.param1, c.progress!.FillAmount, 3);
        Assert.False(c.btn_claim_ad!.ActiveSelf);
        Assert.False(c.btn_thanks!.ActiveSelf);

        float start = c.progress.FillAmount;
        p.Click(c.btn_claim, "plain claim");
        Assert.Equal(new[] { true }, answers);
        Assert.Equal(after, c.lb_rate.Value);
        // Half-way the bar is between the two amounts (or unchanged when nothing was added).
        p.Game.Seconds(0.2f);
        Assert.InRange(c.progress.FillAmount, Math.Min(start, fill) - 1e-4f, Math.Max(start, fill) + 1e-4f);
        p.WaitFor("dialog closed after its fill", () => !PrizePlay.IsOpen<CongratulationDialog>(), 3);
        Assert.Equal(fill, c.progress.FillAmount, 3);
        Assert.Equal((float)(bag + (after == before ? 0 : piece)), PrizePlay.Model.GetGoodsNumByGoodsId(goods), 3);
    }

    [Fact]
    public void A_video_piece_is_taken_only_after_a_watched_video_and_a_decline_posts_1002_and_awards_nothing()
    {
        using var p = new PrizePlay();
        int declined = 0;
        NoticeCenter.Instance.Register((int)ENotice.PassPuzzleReward, (_, _) => declined++);
        var piece = new PuzzleInfo { GoodsId = 1008, GoodsNum = 1, GoodsType = 1 };
        var answers = Offer(p, piece, needAds: true);
        var c = Congrats;
        Assert.False(c.btn_claim!.ActiveSelf);

        p.VideosWatched = false;
        p.Click(c.btn_claim_ad, "video claim");
        Assert.Empty(answers);
        Assert.True(PrizePlay.IsOpen<CongratulationDialog>(), "a failed video leaves the dialog open");
        Assert.Equal(0f, PrizePlay.Model.GetGoodsNumByGoodsId(1008));

        p.VideosWatched = true;
        p.Click(c.btn_claim_ad, "video claim");
        Assert.Equal(new[] { true }, answers);
        Assert.Equal(new[] { "puzzle_flybubble", "puzzle_flybubble" }, p.VideoTabs);
        Assert.Equal(1f, PrizePlay.Model.GetGoodsNumByGoodsId(1008));
        p.WaitFor("closed after the claim", () => !PrizePlay.IsOpen<CongratulationDialog>(), 3);

        answers = Offer(p, new PuzzleInfo { GoodsId = 1008, GoodsNum = 1, GoodsType = 1 }, needAds: true);
        p.Click(c.btn_thanks, "no, thanks");
        Assert.Equal(new[] { false }, answers);
        Assert.Equal(1, declined);
        Assert.Equal(1f, PrizePlay.Model.GetGoodsNumByGoodsId(1008));
        p.WaitFor("closed after the decline", () => !PrizePlay.IsOpen<CongratulationDialog>(), 3);
    }

    [Fact]
    public void The_strip_swipes_and_pages_with_its_dots_but_not_past_its_first_picture()
    {
        using var p = new PrizePlay();
        PrizePlay.SetBag(1001, 12);
        List.Open(1001);
        p.Settle(List);
        var l = List;
        var strip = l.iconContent!;
        Assert.Equal(3, l.pointItems.Count(d => d.root.ActiveSelf));
        Assert.Equal("12/60", l.lb_rate!.Value);
        Assert.False(l.btn_claim!.ActiveSelf, "no claim below a full bar");
        Assert.Equal(0, l.index);

        var centre = InputDriver.ScreenPositionOf(p.Game.World.Scenes.AllRoots().First(r => r.Name == "UIRoot").Transform
            .Find("UICanvas/DialogCanvas/PrizesListDialog/Panel/Scroll View")!.GameObject);
        // A drag to the right on the first picture: there is nothing before it.
        p.Game.Driver.Drag(centre - new System.Numerics.Vector2(120, 0), centre + new System.Numerics.Vector2(120, 0));
        p.Game.Seconds(0.6f);
        Assert.Equal(0, l.index);
        Assert.Equal(0f, strip.AnchoredPosition.X, 1);

        // A drag to the left shows the next picture, sliding there in half a second.
        p.Game.Driver.Drag(centre + new System.Numerics.Vector2(120, 0), centre - new System.Numerics.Vector2(120, 0));
        Assert.Equal(1, l.index);
        p.Game.Seconds(0.6f);
        Assert.Equal(-l.startPosX, strip.AnchoredPosition.X, 1);
        Assert.True(l.pointItems[1].toggle!.IsOn);

        // The third dot moves the strip to the third picture.
        p.Click(l.pointItems[2].root, "third dot");
        p.Game.Seconds(0.6f);
        Assert.Equal(2, l.index);
        Assert.Equal(-2 * l.startPosX, strip.AnchoredPosition.X, 1);
        Assert.False(l.pointItems[0].toggle!.IsOn);
    }

    [Fact]
    public void Claiming_a_complete_puzzle_pays_it_and_drops_the_bar_by_the_target()
    {
        using var p = new PrizePlay();
        PrizePlay.SetBag(2001, 12.5);
        float cash = GamePrefs.Instance.CashCount;
        List.Open(2001);
        p.Settle(List);
        var l = List;
        Assert.Equal("12.5/10", l.lb_rate!.Value);
        Assert.Equal(1f, l.progress!.FillAmount);

        p.Click(l.btn_claim, "claim");
        Assert.Equal("2.5/10", l.lb_rate.Value);
        Assert.Equal(0.25f, l.progress.FillAmount, 3);
        Assert.False(l.btn_claim!.ActiveSelf, "the claim hides below a full bar");
        Assert.Equal(cash + ConfigMgr.Instance.GetConfig<PuzzleCfg>(2001)!.rewardNum, GamePrefs.Instance.CashCount, 3);
        // A second tap on the spot where the button was changes nothing.
        l.Claim();
        Assert.Equal(2.5f, PrizePlay.Model.GetGoodsNumByGoodsId(2001), 3);
    }

    [Fact]
    public void The_unlock_dialog_shows_the_balance_against_the_need_with_the_tip()
    {
        using var p = new PrizePlay();
        GamePrefs.Instance.CashCount = 3f;
        PrizeEntrance.OpenUnlock();
        var u = UIMgr.GetView<UnlockDialog>();
        p.Settle(u);
        Assert.Equal(3f, u.have);
        Assert.True(u.condition > 3f);
        Assert.Equal(PuzzleUtils.FormatRate(3, u.condition), u.lb_rate!.Value);
        Assert.Equal(3f / u.condition, u.progress!.FillAmount, 3);
        Assert.Contains(GameMgr.GetCurrencyValue(u.condition), u.tips);
        p.Click(u.Find("Panel/btn_close"), "close");
        p.WaitFor("unlock closed", () => !PrizePlay.IsOpen<UnlockDialog>(), 3);
    }
}
