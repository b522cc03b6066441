using Common.GameCore;
using Engine.Core;
using PrizeGame;

namespace Prizes.Tests;

/// <summary>The shipped puzzle tables, read through the same loader as the game.</summary>
public sealed class ContentTablesTests : IDisposable
{
    private static readonly string[] Tables = { "PuzzleCfg", "PuzzleStageCfg", "PuzzleWeightCfg", "RewardStageCfg", "PuzzleMessageCfg" };

    private readonly PrizesFixture _f = new();

    public ContentTablesTests()
    {
        var dir = Path.Combine(RepositoryRoot(), "content", "tables");
        foreach (var name in Tables) _f.WriteTable(name, File.ReadAllText(Path.Combine(dir, name + ".json")));
    }

    public void Dispose() => _f.Dispose();

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tumblewise.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }

    private static T[] All<T>() where T : AbstractConfig => ConfigMgr.Instance.GetAllConfig<T>();

    [Fact]
    public void The_puzzles_are_the_goods_1001_to_1013_and_the_lucky_puzzle_2001()
    {
        var rows = All<PuzzleCfg>();

        Assert.Equal(Enumerable.Range(1001, 13).Append(2001), rows.Select(r => r.key));
        Assert.All(rows.SkipLast(1), r => Assert.Equal((int)PuzzleType.Puzzle, r.type));
        var lucky = rows[^1];
        Assert.Equal((int)PuzzleType.Coin, lucky.type);
        Assert.True(lucky.rewardNum > 0);
        Assert.All(rows, r => Assert.False(string.IsNullOrEmpty(r.icon)));
        Assert.All(rows, r => Assert.NotEmpty(r.showPaths));
    }

    [Fact]
    public void Stage_rows_are_keyed_one_to_n_in_order_and_climb()
    {
        Assert.Multiple(
            () => CheckStages(All<PuzzleStageCfg>().Select(r => (r.id, r.Stage)).ToArray(), fraction: true),
            () => CheckStages(All<PuzzleWeightCfg>().Select(r => (r.id, r.Stage)).ToArray(), fraction: true),
            () => CheckStages(All<RewardStageCfg>().Select(r => (r.id, r.Stage)).ToArray(), fraction: false));

        static void CheckStages((int Id, float Stage)[] rows, bool fraction)
        {
            Assert.NotEmpty(rows);
            Assert.Equal(Enumerable.Range(1, rows.Length), rows.Select(r => r.Id));
            Assert.True(rows.Zip(rows.Skip(1)).All(p => p.First.Stage < p.Second.Stage), "stages must climb");
            if (fraction) Assert.Equal(0f, rows[0].Stage);
            else Assert.True(rows[0].Stage > 0);
        }
    }

    [Fact]
    public void Every_stage_can_draw_a_puzzle_and_a_piece_amount()
    {
        var puzzles = All<PuzzleCfg>();
        int stages = All<PuzzleStageCfg>().Length;
        int amounts = All<RewardStageCfg>().Length;

        Assert.All(puzzles, r => Assert.Equal(stages, r.weight.Length));
        for (int s = 0; s < stages; s++)
            Assert.True(puzzles.Any(r => r.weight[s] > 0), $"stage {s + 1} has no positive puzzle weight");
        Assert.All(All<PuzzleWeightCfg>(), r =>
        {
            Assert.Equal(amounts, r.weight.Length);
            Assert.Contains(r.weight, w => w > 0);
            Assert.DoesNotContain(r.weight, w => w < 0);
        });
        Assert.DoesNotContain(puzzles.SelectMany(r => r.weight), w => w < 0);
    }

    [Fact]
    public void No_single_piece_completes_an_ordinary_puzzle()
    {
        float largest = All<RewardStageCfg>().Max(r => r.Stage);

        Assert.All(All<PuzzleCfg>(), r => Assert.True(r.param1 > largest, $"{r.key}: target {r.param1} is not above the largest piece {largest}"));
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.ChineseSimplified)]
    [InlineData(SystemLanguage.ChineseTraditional)]
    [InlineData(SystemLanguage.German)]
    [InlineData(SystemLanguage.French)]
    [InlineData(SystemLanguage.Spanish)]
    [InlineData(SystemLanguage.Portuguese)]
    [InlineData(SystemLanguage.Japanese)]
    [InlineData(SystemLanguage.Russian)]
    [InlineData(SystemLanguage.Thai)]
    public void Every_text_the_component_shows_exists_in_every_language(SystemLanguage language)
    {
        _f.Face.Language = language;
        var keys = new[] { 1, 2, 3, 4, 5 }.Concat(All<PuzzleCfg>().SelectMany(r => new[] { r.title, r.name })).Distinct();

        Assert.All(keys, key => Assert.False(string.IsNullOrWhiteSpace(PuzzleUtils.GetMessage(key)), $"message {key} is empty in {language}"));
        Assert.All(All<PuzzleCfg>(), r => Assert.NotEqual("", PrizesFixture.Model.GetGoodsNameByGoodsId(r.key, true)));
    }

    [Fact]
    public void A_long_run_of_pieces_pays_the_lucky_puzzle_and_keeps_every_prize_short_of_its_target()
    {
        using var world = new World(new WorldOptions { Clock = new Engine.Time.ManualClockSource(), Seed = 11 });
        var model = PrizesFixture.Model;
        var lucky = ConfigMgr.Instance.GetConfig<PuzzleCfg>(PrizesModel.LuckyPuzzleId)!;
        var amounts = All<RewardStageCfg>().Select(r => (double)r.Stage).ToHashSet();
        float paid = 0;
        model.InitPrizesModel((id, amount) => paid += amount);
        int payouts = 0;

        for (int i = 0; i < 3000; i++)
        {
            var piece = model.RandomOncePuzzle();
            var reward = model.IsMysticPuzzle(piece.GoodsId) ? model.RandomOncePuzzle(piece.GoodsId, piece.GoodsNum) : piece;
            Assert.Contains(reward.GoodsNum, amounts);
            model.AddGoods2BagList(reward.GoodsId, reward.GoodsNum);
            if (model.GetGoodsNumByGoodsId(lucky.key) >= lucky.param1)
            {
                model.GiveOutRewards(lucky.key, lucky.rewardNum, lucky.param1);
                payouts++;
            }
        }

        Assert.InRange(payouts, 1, 3000);
        Assert.Equal(payouts * lucky.rewardNum, paid);
        Assert.All(All<PuzzleCfg>().SkipLast(1), r => Assert.True(model.GetGoodsNumByGoodsId(r.key) < r.param1));
        Assert.All(model.bagGoodsInfos, e => Assert.InRange(e.Progress, 0, (int)Math.Floor(e.GetMaxNum * 100 / ConfigMgr.Instance.GetConfig<PuzzleCfg>(e.GoodsId)!.param1)));
    }
}
