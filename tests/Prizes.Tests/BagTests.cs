using PrizeGame;

namespace Prizes.Tests;

/// <summary>Bag of the fixture's puzzles: 1001 (target 10, ordinary), 1002 (target 100) and the lucky 2001 (target 10, mystic).</summary>
public sealed class BagTests : IDisposable
{
    private readonly PrizesFixture _f = new();
    private readonly RecordingView _view = new();

    public BagTests() => Model.RegisterDataUpdate(_view);

    public void Dispose() => _f.Dispose();

    private static PrizesModel Model => PrizesFixture.Model;

    private List<AppEvent> Events => _f.Face.Events;

    private static PuzzleInfo Hold(int goodsId, double amount)
    {
        int target = goodsId == 1002 ? 100 : 10;
        var entry = new PuzzleInfo { GoodsId = goodsId, GoodsNum = amount, GetMaxNum = amount, GoodsType = 1, Progress = (int)Math.Floor(amount * 100 / target) };
        Model.bagGoodsInfos.Add(entry);
        return entry;
    }

    [Theory]
    [InlineData(1001, 9.5, 0.5, false, 9.5)]   // would reach the target: not added
    [InlineData(1001, 9.0, 0.5, false, 9.5)]
    [InlineData(1001, 9.5, 0.75, false, 9.5)]  // would pass it: not added either
    [InlineData(2001, 9.5, 0.5, false, 10.0)]  // mystic goods are not capped
    [InlineData(2001, 9.5, 3.0, false, 12.5)]
    [InlineData(1001, 9.5, 0.5, true, 10.0)]   // the debug flag lifts the cap
    public void An_ordinary_puzzle_stops_one_piece_short_of_its_target(int goodsId, double held, double piece, bool debug, double expected)
    {
        var entry = Hold(goodsId, held);

        Model.AddGoods2BagList(goodsId, piece, debug);

        Assert.Equal(expected, entry.GoodsNum);
        Assert.Equal(expected, entry.GetMaxNum);
        Assert.Single(Model.bagGoodsInfos);
        Assert.Equal(new[] { 1001 }, _view.Codes);
    }

    [Fact]
    public void A_capped_piece_still_refreshes_the_views_and_sends_no_event()
    {
        Hold(1001, 9.5);

        Model.AddGoods2BagList(1001, 0.5);

        Assert.Equal(9.5f, Model.GetGoodsNumByGoodsId(1001));
        Assert.Equal(new[] { (int)ENotice.UpdatePuzzleList }, _view.Codes);
        Assert.Empty(Events);
    }

    [Fact]
    public void A_first_piece_is_added_in_full_even_beyond_the_target()
    {
        Model.AddGoods2BagList(1001, 12);

        var entry = Assert.Single(Model.bagGoodsInfos);
        Assert.Equal((1001, 12.0, 12.0, 1, false), (entry.GoodsId, entry.GoodsNum, entry.GetMaxNum, entry.GoodsType, entry.IsGained));
        Assert.Equal(120, entry.Progress);
        Assert.Equal(120, Events.Count);
    }

    [Fact]
    public void Progress_events_go_out_once_per_percentage_point_passed()
    {
        Model.AddGoods2BagList(2001, 2.5);

        Assert.Equal(Enumerable.Range(1, 25).Select(i => i.ToString()), Events.Select(e => e.Entrance));
        Assert.All(Events, e => Assert.Equal(("puzzle_balance", "Lucky Puzzle", "", ""), (e.Code, e.Tab, e.Remark, e.Statistics)));
        Assert.Equal(25, Model.bagGoodsInfos[0].Progress);

        Events.Clear();
        Model.AddGoods2BagList(2001, 0.05);   // 25.5 %: no new whole point
        Assert.Empty(Events);
        Model.AddGoods2BagList(2001, 0.1);    // 26.5 %
        Assert.Equal(new[] { "26" }, Events.Select(e => e.Entrance));
    }

    [Fact]
    public void An_ordinary_puzzles_events_carry_its_name_in_the_device_language()
    {
        _f.Face.Language = Common.GameCore.SystemLanguage.German;

        Model.AddGoods2BagList(1001, 0.5);

        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, Events.Select(e => e.Entrance));
        Assert.All(Events, e => Assert.Equal("Handy", e.Tab));
    }

    [Fact]
    public void A_payout_takes_the_target_keeps_the_entry_pays_the_app_and_saves_at_once()
    {
        var paid = new List<(int, float)>();
        Model.SetRewardCallBack((id, amount) => paid.Add((id, amount)));
        Model.AddGoods2BagList(2001, 6);
        Model.AddGoods2BagList(2001, 4);
        Assert.Equal(100, Model.bagGoodsInfos[0].Progress);
        Events.Clear();
        _view.Codes.Clear();

        Model.GiveOutRewards(2001, 5, 10);

        var entry = Assert.Single(Model.bagGoodsInfos);
        Assert.Equal((0.0, 10.0, 100), (entry.GoodsNum, entry.GetMaxNum, entry.Progress));
        Assert.Equal(new[] { (2001, 5f) }, paid);
        Assert.Equal(new[] { 1001 }, _view.Codes);
        Assert.Empty(Events);
        Assert.Contains("\"GoodsNum\":0", PrizesFixture.StoredRecord("_bag_goods_info_"));

        Model.AddGoods2BagList(2001, 0.5);

        Assert.Equal((0.5, 10.5), (entry.GoodsNum, entry.GetMaxNum));
        Assert.Equal(new[] { "101", "102", "103", "104", "105" }, Events.Select(e => e.Entrance));
    }

    [Fact]
    public void A_payout_without_a_callback_still_takes_the_target_and_saves()
    {
        Hold(2001, 10);

        Model.GiveOutRewards(2001, 5, 10);

        Assert.Equal(0.0, Model.bagGoodsInfos[0].GoodsNum);
        Assert.NotNull(PrizesFixture.StoredRecord("_bag_goods_info_"));
    }

    [Fact]
    public void A_payout_of_an_ordinary_puzzle_holding_twice_its_target_takes_the_target()
    {
        Model.AddGoods2BagList(1001, 25);

        Model.GiveOutRewards(1001, 1, 10);

        Assert.Equal(15.0, Model.bagGoodsInfos[0].GoodsNum);
        Assert.Equal(25.0, Model.bagGoodsInfos[0].GetMaxNum);
    }

    [Fact]
    public void A_goods_without_a_table_row_or_an_amount_that_is_not_a_number_changes_nothing()
    {
        Model.AddGoods2BagList(7777, 1);
        Model.AddGoods2BagList(1001, double.NaN);
        Model.AddGoods2BagList(1001, double.PositiveInfinity);
        Model.RemoveGoodsByBagList(7777);

        Assert.Empty(Model.bagGoodsInfos);
        Assert.Empty(_view.Codes);
        Assert.Empty(Events);
        Assert.True(_f.Logged("is not a number"));
    }

    [Fact]
    public void Removing_subtracts_from_the_first_entry_and_drops_it_at_zero()
    {
        var first = Hold(1001, 3);
        var second = Hold(1001, 4);

        Model.RemoveGoodsByBagList(1001, 2);
        Assert.Equal(1.0, first.GoodsNum);
        Assert.Equal(5f, Model.GetGoodsNumByGoodsId(1001));
        Assert.Empty(_view.Codes);

        Model.RemoveGoodsByBagList(1001);
        Assert.Equal(new[] { second }, Model.bagGoodsInfos);
        Assert.Equal(new[] { 1001 }, _view.Codes);
    }

    [Fact]
    public void Bag_amounts_and_entries_by_type()
    {
        Hold(1001, 2);
        Hold(1002, 3);
        Model.bagGoodsInfos.Add(new PuzzleInfo { GoodsId = 0, GoodsType = 1, GoodsNum = 9 });
        Model.bagGoodsInfos.Add(new PuzzleInfo { GoodsId = 2001, GoodsType = 2, GoodsNum = 1 });

        Assert.Equal(0f, Model.GetGoodsNumByGoodsId(1003));
        Assert.Equal(new[] { 1001, 1002 }, Model.GetGoodsByGoodsType(1).Select(e => e.GoodsId));
        Assert.Equal(new[] { 2001 }, Model.GetGoodsByGoodsType(2).Select(e => e.GoodsId));
    }
}
