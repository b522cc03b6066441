using PrizeGame;

namespace Prizes.Tests;

/// <summary>
/// The fixture's tables: puzzles 1001 (target 10), 1002 (target 100) and the lucky 2001 (target 10);
/// stages at 0, 50 % and 80 % with puzzle weights 10, 20, 30 and piece amounts 0.5, 1, 2.
/// </summary>
public sealed class DrawTests : IDisposable
{
    private readonly PrizesFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static PrizesModel Model => PrizesFixture.Model;

    private static void Hold(int goodsId, double amount) =>
        Model.bagGoodsInfos.Add(new PuzzleInfo { GoodsId = goodsId, GoodsNum = amount, GetMaxNum = amount, GoodsType = 1 });

    [Theory]
    [InlineData(0, 10)]
    [InlineData(48.6, 10)]   // 49 %: below the half stage
    [InlineData(49.5, 20)]   // 49.5 rounds to 50, halves to even
    [InlineData(50, 20)]
    [InlineData(79.4, 20)]
    [InlineData(80, 30)]
    [InlineData(250, 30)]    // beyond the target stays in the last stage
    public void The_puzzle_weight_comes_from_the_stage_the_rounded_progress_reaches(double held, int expected)
    {
        Hold(1002, held);

        var weights = Model.GetCurPuzzleTypeWeights();

        Assert.Equal(new[] { 10, expected, 5 }, weights);
    }

    [Theory]
    [InlineData(50.5, 0)]    // rounds to 50, not 51: below the 51 % row
    [InlineData(51.5, 1)]    // rounds to 52
    [InlineData(-3, 0)]      // below every row: the first stage
    public void Progress_rounds_halves_to_even_and_falls_back_to_the_first_stage(double held, int expectedStage)
    {
        _f.WriteTable("PuzzleStageCfg", """[{"id": 1, "stage": 0.1}, {"id": 2, "stage": 0.51}]""");
        _f.WriteTable("PuzzleCfg", """[{"key": 1002, "type": 1, "weight": [7, 9], "param1": 100, "name": 102}, {"key": 2001, "type": 2, "weight": [1, 1], "param1": 10, "name": 120}]""");
        Hold(1002, held);

        Assert.Equal(expectedStage == 0 ? 7 : 9, Model.GetCurPuzzleTypeWeights()[0]);
    }

    public static TheoryData<string> PendingSources => new()
    {
        "bag", "bubble board", "spin board", "lucky bubble", "box", "extra",
    };

    [Theory]
    [MemberData(nameof(PendingSources))]
    public void Progress_counts_pieces_on_offer_as_well_as_the_bag(string source)
    {
        var piece = new PuzzleInfo { GoodsId = 1002, GoodsNum = 60, GoodsType = 1 };
        switch (source)
        {
            case "bag": Hold(1002, 60); break;
            case "bubble board": Model.bubbleInfos.Add(piece); break;
            case "spin board": Model.spinInfos.Add(piece); break;
            case "lucky bubble": Model.bubbleInfo = piece; break;
            case "box": Model.boxInfo = piece; break;
            case "extra": Model.extraPuzzleInfos.Add(piece); break;
        }

        Assert.Equal(60f, Model.GetGamePuzzlePrizesCount(1002));
        Assert.Equal(20, Model.GetCurPuzzleTypeWeights()[1]);
    }

    [Fact]
    public void Gained_pieces_other_goods_and_mystic_pieces_on_the_board_are_not_counted()
    {
        Hold(1002, 10);
        Model.bubbleInfos.Add(new PuzzleInfo { GoodsId = 1002, GoodsNum = 40, IsGained = true });
        Model.spinInfos.Add(new PuzzleInfo { GoodsId = 1001, GoodsNum = 40 });
        Model.bubbleInfo = new PuzzleInfo { GoodsId = 1002, GoodsNum = 40, IsGained = true };
        Model.extraPuzzleInfos.Add(new PuzzleInfo { GoodsId = 1002, GoodsNum = 5 });
        // The board leaves mystic pieces out; the lucky bubble and the bag count them.
        Model.bubbleInfos.Add(new PuzzleInfo { GoodsId = 2001, GoodsNum = 3 });
        Model.spinInfos.Add(new PuzzleInfo { GoodsId = 2001, GoodsNum = 3 });
        Hold(2001, 1);
        Model.boxInfo = new PuzzleInfo { GoodsId = 2001, GoodsNum = 2 };

        Assert.Equal(15f, Model.GetGamePuzzlePrizesCount(1002));
        Assert.Equal(3f, Model.GetGamePuzzlePrizesCount(2001));
    }

    [Fact]
    public void The_mystic_arguments_leave_the_revealed_pieces_amount_out_of_that_goods_only()
    {
        Hold(2001, 6);   // 60 % of the lucky puzzle
        Hold(1002, 60);  // 60 % of the tablet

        Assert.Equal(new[] { 10, 20, 5 }, Model.GetCurPuzzleTypeWeights());
        // Without the 2 being revealed, the lucky puzzle is at 40 %: the first stage. The tablet keeps its stage.
        Assert.Equal(0.5f, Model.RandomPuzzleNumber(2001, 2001, 2));
        Assert.Equal(1f, Model.RandomPuzzleNumber(2001));
        Assert.Equal(1f, Model.RandomPuzzleNumber(1002, 2001, 2));
    }

    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(5, 1f)]
    [InlineData(8, 2f)]
    public void The_piece_amount_uses_the_amount_weights_of_the_goods_stage(double held, float expected)
    {
        Hold(1001, held);

        Assert.Equal(expected, Model.RandomPuzzleNumber(1001));
    }

    [Fact]
    public void With_every_amount_weight_of_the_stage_zero_the_piece_amount_is_zero()
    {
        _f.WriteTable("PuzzleWeightCfg", """[{"id": 1, "stage": 0, "weight": [0, 0, 0]}]""");

        Assert.Equal(0f, Model.RandomPuzzleNumber(1001));
    }

    [Fact]
    public void A_single_piece_takes_the_picked_row_its_type_and_its_amount()
    {
        Hold(1002, 85);
        // Weights 10, 30, 5 (total 45): 0.5 × 45 = 22.5 falls in the tablet's share.
        _f.SetDraws(0.5f, 0f);

        var piece = Model.RandomOncePuzzle();

        Assert.Equal(1002, piece.GoodsId);
        Assert.Equal(2.0, piece.GoodsNum);
        Assert.Equal(1, piece.GoodsType);
        Assert.False(piece.IsGained);
        Assert.Equal(0, piece.Progress);
        Assert.Equal(0.0, piece.GetMaxNum);
    }

    [Fact]
    public void A_batch_never_repeats_a_row_and_fills_up_with_lucky_pieces()
    {
        _f.WriteTable("PuzzleCfg", """
            [
              {"key": 1001, "type": 1, "weight": [1], "param1": 10},
              {"key": 1002, "type": 1, "weight": [1], "param1": 10},
              {"key": 1003, "type": 1, "weight": [0], "param1": 10},
              {"key": 1004, "type": 1, "weight": [1], "param1": 10},
              {"key": 1005, "type": 1, "weight": [1], "param1": 10},
              {"key": 2001, "type": 2, "weight": [0], "param1": 10}
            ]
            """);
        _f.SetDraws(0f);

        var batch = Model.GetRandomPuzzle(6, isBubble: true);

        Assert.Equal(new[] { 1001, 1002, 1004, 1005, 2001, 2001 }, batch.Select(p => p.GoodsId));
        Assert.Equal(new[] { 1, 1, 1, 1, 2, 2 }, batch.Select(p => p.GoodsType));
        Assert.All(batch, p => Assert.Equal(0.5, p.GoodsNum));
        Assert.Equal(batch.Select(p => p.GoodsId), Model.bubbleGoodsIds);
    }

    [Fact]
    public void A_spin_batch_leaves_the_bubble_goods_ids_alone()
    {
        Model.bubbleGoodsIds.Add(42);

        var batch = Model.GetRandomPuzzle(3);

        Assert.Equal(3, batch.Select(p => p.GoodsId).Distinct().Count());
        Assert.Equal(new[] { 42 }, Model.bubbleGoodsIds);
    }

    public static TheoryData<string, string, string> BrokenDraws => new()
    {
        { "every puzzle weight zero", """[{"key": 1001, "type": 1, "weight": [0, 0, 0], "param1": 10}]""", "no puzzle can be drawn" },
        { "weights shorter than the stages", """[{"key": 1001, "type": 1, "weight": [1], "param1": 10}]""", "has 1 weight(s)" },
        { "no target", """[{"key": 1001, "type": 1, "weight": [1, 1, 1], "param1": 0}]""", "must be positive" },
    };

    [Theory]
    [MemberData(nameof(BrokenDraws))]
    public void A_single_piece_that_cannot_be_drawn_fails_with_a_clear_error(string because, string puzzles, string expected)
    {
        _f.WriteTable("PuzzleCfg", puzzles);
        if (because == "weights shorter than the stages") Hold(1001, 9);

        var error = Assert.Throws<InvalidOperationException>(() => Model.RandomOncePuzzle());

        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_random_value_of_exactly_one_picks_nothing_and_fails_the_single_draw()
    {
        _f.SetDraws(1f);

        Assert.Throws<InvalidOperationException>(() => Model.RandomOncePuzzle());
    }

    [Fact]
    public void An_amount_stage_without_enough_weights_or_a_goods_without_a_row_fails()
    {
        _f.WriteTable("PuzzleWeightCfg", """[{"id": 1, "stage": 0, "weight": [1, 1]}]""");

        Assert.Contains("2 weight(s) for 3", Assert.Throws<InvalidOperationException>(() => Model.RandomPuzzleNumber(1001)).Message);
        Assert.Contains("no row 7777", Assert.Throws<InvalidOperationException>(() => Model.RandomPuzzleNumber(7777)).Message);
    }

    [Fact]
    public void The_generated_pieces_are_kept_where_they_belong()
    {
        var bubble = Model.GenBubbleInfo();
        var box = Model.GenBoxInfo();
        var extra = Model.GetExtraPuzzleInfo();

        Assert.Same(bubble, Model.bubbleInfo);
        Assert.Same(box, Model.boxInfo);
        Assert.Same(extra, Assert.Single(Model.extraPuzzleInfos));
    }
}
