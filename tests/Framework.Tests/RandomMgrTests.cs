using Common.GameCore;

namespace Framework.Tests;

public sealed class RandomMgrTests
{
    // Group 1: weights 1, 3, 0 and a special row; group 2: two rows.
    private const string Table = """
        [{"key": 11, "group": 1, "goodsId": 901, "weight": 1},
         {"key": 12, "group": 1, "goodsId": 902, "weight": 3},
         {"key": 13, "group": 1, "goodsId": 903, "weight": 0},
         {"key": 14, "group": 1, "goodsId": 904, "weight": 4, "bSpecial": true},
         {"key": 21, "group": 2, "goodsId": 905, "weight": 5},
         {"key": 22, "group": 2, "goodsId": 906, "weight": 5}]
        """;

    private static FrameworkFixture WithTable()
    {
        var f = new FrameworkFixture();
        f.WriteTable("RandomCfg", Table);
        return f;
    }

    [Theory]
    [InlineData(0f, 11)]
    [InlineData(0.2499f, 11)]
    [InlineData(0.25f, 12)]
    [InlineData(0.9999f, 12)]
    [InlineData(1f, 12)]            // single-precision rounding can reach 1; the last weight takes it
    public void A_draw_walks_the_running_sum_of_weights(float u, int expected)
    {
        using var f = WithTable();
        RandomMgr.Instance.Uniform = () => u;
        Assert.Equal(expected, RandomMgr.Instance.Range<RandomCfg>(1, null, includeSpecial: false));
    }

    [Fact]
    public void Weights_set_the_odds_and_a_zero_weight_is_never_drawn()
    {
        using var f = WithTable();
        f.StartWorld();
        var counts = new Dictionary<int, int> { [11] = 0, [12] = 0, [13] = 0 };
        for (int i = 0; i < 8000; i++) counts[RandomMgr.Instance.Range<RandomCfg>(1, null, false)]++;
        Assert.Equal(0, counts[13]);
        Assert.InRange(counts[12] / (double)counts[11], 2.7, 3.3);
    }

    [Fact]
    public void Draws_without_repetition_stop_short_when_the_candidates_run_out()
    {
        using var f = WithTable();
        f.StartWorld();
        var ids = RandomMgr.Instance.Range<RandomCfg>(2, 3, canRepeat: false, includeSpecial: false);
        Assert.Equal(new[] { 21, 22 }, ids.Order());
        Assert.True(f.Logged("nothing left to draw in group 2: 2 of 3 draw(s) done"));

        // Excluded ids are never drawn; the zero weight is not a candidate worth drawing either.
        Assert.Equal(new[] { 12 }, RandomMgr.Instance.RangeInternal<RandomCfg>(1, 3, false, false, new[] { 11 }));
    }

    [Fact]
    public void Draws_with_repetition_may_repeat_and_a_negative_group_draws_from_all()
    {
        using var f = WithTable();
        f.StartWorld();
        f.WriteTable("Single", """[{"key": 5, "group": 3, "weight": 2}]""");
        Assert.Equal(new[] { 5, 5, 5, 5, 5 }, RandomMgr.Instance.Range<RandomCfg>(3, 5, true, false, "Single"));

        var all = Enumerable.Range(0, 400).Select(_ => RandomMgr.Instance.Range<RandomCfg>(-1, null, includeSpecial: true)).ToHashSet();
        Assert.Equal(new[] { 11, 12, 14, 21, 22 }, all.Order());
        var plain = Enumerable.Range(0, 400).Select(_ => RandomMgr.Instance.Range<RandomCfg>(-1, null, includeSpecial: false)).ToHashSet();
        Assert.DoesNotContain(14, plain);
    }

    [Fact]
    public void A_draw_among_listed_ids_ignores_groups()
    {
        using var f = WithTable();
        f.StartWorld();
        var drawn = Enumerable.Range(0, 200).Select(_ => RandomMgr.Instance.Range<RandomCfg>(new[] { 11, 21 }, false)).ToHashSet();
        Assert.Equal(new[] { 11, 21 }, drawn.Order());
    }

    [Theory]
    [InlineData(9, 1, "nothing to draw in group 9 for 1 draw(s)")]
    [InlineData(1, 0, "the number of draws must not be 0")]
    [InlineData(1, -3, "the number of draws must not be 0")]
    public void Nothing_to_draw_is_logged_and_gives_an_empty_result(int group, int times, string logged)
    {
        using var f = WithTable();
        Assert.Empty(RandomMgr.Instance.Range<RandomCfg>(group, times, false, false));
        Assert.True(f.Logged(logged));
        Assert.Equal(RandomMgr.NoDraw, RandomMgr.Instance.Range<RandomCfg>(9, null, false));
        // Only zero weights left: nothing can be drawn.
        Assert.Equal(RandomMgr.NoDraw, RandomMgr.Instance.Range<RandomCfg>(1, new[] { 11, 12 }, false));
    }
}
