using System.Numerics;
using PrizeGame;

namespace Prizes.Tests;

public sealed class PresentationTests : IDisposable
{
    private readonly PrizesFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static PrizesModel Model => PrizesFixture.Model;

    [Theory]
    [InlineData(1001, false, "Phone", "icon_phone")]
    [InlineData(1001, true, "Phone", "icon_phone")]
    [InlineData(2001, false, "Lucky Puzzle", "img_fragment")]   // a mystic piece before it is revealed
    [InlineData(2001, true, "Cash bonus", "icon_cash")]
    [InlineData(7777, false, "", "")]
    [InlineData(7777, true, "", "")]
    public void Names_and_icons_hide_mystic_goods_unless_asked_for_their_own(int goodsId, bool isLucky, string name, string icon)
    {
        Assert.Equal(name, Model.GetGoodsNameByGoodsId(goodsId, isLucky));
        Assert.Equal(icon, Model.GetGoodsIconByGoodsId(goodsId, isLucky));
    }

    [Fact]
    public void Mystic_puzzles_start_with_the_lucky_puzzle_and_take_new_ids_once()
    {
        Assert.Equal(new[] { 2001 }, Model.mysticPuzzles);

        Model.SetMysticPuzzle(new[] { 2001, 1002, 1002 });

        Assert.Equal(new[] { 2001, 1002 }, Model.mysticPuzzles);
        Assert.True(Model.IsMysticPuzzle(1002));
        Assert.False(Model.IsMysticPuzzle(1001));
        Assert.Equal("Lucky Puzzle", Model.GetGoodsNameByGoodsId(1002));
    }

    [Fact]
    public void The_first_lucky_bubble_of_a_goods_is_remembered_once()
    {
        Assert.True(Model.IsFirstLuckyBubble(1001));

        Model.AddLuckyBubble(1001);
        Model.AddLuckyBubble(1001);

        Assert.False(Model.IsFirstLuckyBubble(1001));
        Assert.True(Model.IsFirstLuckyBubble(1002));
        Assert.Equal(new[] { 1001 }, Model.FirstLuckyBubble);
    }

    [Fact]
    public void The_lucky_bubble_starts_at_the_fixed_point_unless_start_points_are_given()
    {
        Assert.Equal(new Vector3(130, 302, 0), Model.RandomStartPos());

        var points = new[] { new Vector3(1, 2, 0), new Vector3(3, 4, 0), new Vector3(5, 6, 0) };
        Model.AddStartPosition(points);

        var seen = Enumerable.Range(0, 200).Select(_ => Model.RandomStartPos()).ToHashSet();
        Assert.Equal(points.ToHashSet(), seen);
    }

    [Fact]
    public void Pending_amounts_of_the_lucky_bubble_and_the_box_count_only_while_not_gained()
    {
        Model.bubbleInfo = new PuzzleInfo { GoodsId = 1001, GoodsNum = 1.5 };
        Model.boxInfo = new PuzzleInfo { GoodsId = 1001, GoodsNum = 2, IsGained = true };

        Assert.Equal(1.5f, Model.GetBubbleNumber(1001));
        Assert.Equal(0f, Model.GetBubbleNumber(1002));
        Assert.Equal(0f, Model.GetBoxNumber(1001));
    }
}
