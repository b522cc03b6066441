using Common.GameCore;
using Engine.Diagnostics;
using Tumblewise.Tables;
using WithdrawComponent;

namespace Tumblewise.Tests;

public sealed class SpineRewardTablesTests
{
    private static readonly string[] Shipped =
    {
        "MainRewardCfg", "PlusRewardCfg", "CashStageCfg", "RankStageCfg", "SystemCfg", "RewardTimesCfg",
        "MainRewardWeightCfg", "OtherRewardWeightsCfg", "CardRewardCfg", "CardCfg",
    };

    private static MainRewardCfg Row(int level, double cashBase = 1, double spread = 0) =>
        new() { key = level, level = level, level_cash_base = cashBase, level_cash_random = spread };

    /// <summary>Pins the random source to the given values in turn (the last repeats).</summary>
    private static void Draws(params float[] values)
    {
        int i = 0;
        RewardRules.Uniform = () => values[Math.Min(i++, values.Length - 1)];
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 5)]
    [InlineData(9, 5)]
    [InlineData(10, 10)]
    [InlineData(500, 10)]
    [InlineData(0, null)]
    public void A_level_uses_the_last_row_it_has_reached(int level, int? row)
    {
        MainRewardCfg[] rows = [Row(1), Row(5), Row(10)];

        Assert.Equal(row, RewardRules.LevelRow(rows, level, r => r.level)?.level);
        // A single row is not a table of bands.
        Assert.Null(RewardRules.LevelRow(rows[..1], level, r => r.level));
    }

    [Fact]
    public void A_won_level_pays_three_times_its_base_spread_both_ways_and_the_video_adds_the_bonus_share()
    {
        using var f = new SpineFixture();
        var plus = new PlusRewardCfg { level_reward_plus_min = 0.5, level_reward_plus_max = 1.5 };

        Draws(0f, 1f, 0.5f);
        Assert.Equal(2.7f, RewardRules.DrawReward(Row(1, 1, 0.1)), 5);
        Assert.Equal(3.3f, RewardRules.DrawReward(Row(1, 1, 0.1)), 5);
        Assert.Equal(1f, RewardRules.DrawPlus(plus));

        Draws(0.123f);
        Assert.Equal(6f, RewardRules.DrawReward(Row(1, 2)));
        Assert.Equal(2f * 6f, RewardRules.VideoAmount(6f, RewardRules.DrawPlus(new PlusRewardCfg { level_reward_plus_min = 1, level_reward_plus_max = 1 })));
    }

    [Fact]
    public void The_level_cash_comes_from_the_shipped_rows_reward_first_then_factor()
    {
        using var f = new SpineFixture(Shipped);
        Draws(0.5f, 0f);

        var cash = RewardRules.DrawLevelCash(1);

        var main = RewardRules.MainRewardRow(1)!;
        var plus = RewardRules.PlusRewardRow(1)!;
        Assert.Equal((float)main.level_cash_base * 3f, cash.Reward, 5);
        Assert.Equal((float)plus.level_reward_plus_min, cash.Plus);
        Assert.Equal(cash.Reward * (1 + cash.Plus), cash.VideoAmount, 5);

        f.WriteTable("PlusRewardCfg", "[]");
        ConfigMgr.ResetInstance();
        Assert.Equal(new LevelCash(0f, 1f), RewardRules.DrawLevelCash(7));
        Assert.True(f.Logged(LogLevel.Error, "no reward row for level 7"));
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(20f, 1)]
    [InlineData(20.01f, 2)]
    [InlineData(60f, 2)]
    [InlineData(1e6f, 3)]
    public void The_cash_stage_is_the_first_whose_bound_the_balance_does_not_pass_else_the_last(float cash, int stage)
    {
        CashStageCfg[] stages = [new() { id = 1, stage = 20 }, new() { id = 2, stage = 60 }, new() { id = 3, stage = 100 }];

        Assert.Equal(stage, RewardRules.CashStage(stages, cash, 100)!.id);
        Assert.Null(RewardRules.CashStage([], cash, 100));
    }

    [Theory]
    [InlineData(0f, 1000)]
    [InlineData(49f, 1000)]
    [InlineData(50f, 999)]
    [InlineData(200f, 996)]
    [InlineData(19999f, 601)]
    [InlineData(20000f, 600)]
    [InlineData(80000f, 250)]
    [InlineData(220000f, 15)]
    [InlineData(499999f, 2)]
    [InlineData(500000f, 1)]
    [InlineData(1e9f, 1)]
    public void The_shipped_rank_curve_climbs_from_the_end_of_the_list_with_lifetime_cents(float cents, int rank)
    {
        using var f = new SpineFixture(Shipped);

        Assert.Equal(rank, RewardRules.TargetRank(cents));
    }

    [Fact]
    public void Below_every_stage_the_last_row_is_used_and_the_rank_falls_behind_its_start()
    {
        RankStageCfg[] rows =
        [
            new() { id = 1, stageRank = 90, stageNum = 1, cashIncrement = 100, cashLastStage = 2000 },
            new() { id = 2, stageRank = 50, stageNum = 2, cashIncrement = 100, cashLastStage = 1000 },
        ];

        // The last row's start (1000) is above 500: 50 − floor(−500 / 100 × 2) = 60.
        Assert.Equal(60, RewardRules.TargetRank(rows, 500f));
        Assert.Equal(48, RewardRules.TargetRank(rows, 1100f));
    }

    [Fact]
    public void A_rank_row_without_a_positive_increment_gains_nothing_and_an_empty_curve_gives_rank_1()
    {
        using var f = new SpineFixture();
        RankStageCfg[] rows = [new() { id = 3, stageRank = 40, stageNum = 5, cashIncrement = 0, cashLastStage = 0 }];

        Assert.Equal(40, RewardRules.TargetRank(rows, 123456f));
        Assert.True(f.Logged(LogLevel.Error, "row 3 has cashIncrement 0"));
        Assert.Equal(1, RewardRules.TargetRank([], 10f));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.2499f, 0)]
    [InlineData(0.25f, 1)]
    [InlineData(0.4999f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(1f, 2)]
    public void The_multiplier_is_drawn_by_weight(float v, int index)
    {
        Draws(v);
        try
        {
            Assert.Equal(index, RewardRules.DrawTimesIndex([1, 1, 2]));
            Assert.Equal(3, RewardRules.DrawTimesIndex([0, 0, 0, 0]));
        }
        finally
        {
            RewardRules.Uniform = RewardRules.DefaultUniform;
        }
    }

    [Fact]
    public void The_shipped_tables_read_back_whole_and_fit_together()
    {
        using var f = new SpineFixture(Shipped);
        var config = ConfigMgr.Instance;

        foreach (var rows in new[] { config.GetAllConfig<MainRewardCfg>().Select(r => r.level).ToArray(), config.GetAllConfig<PlusRewardCfg>().Select(r => r.level).ToArray() })
        {
            Assert.True(rows.Length >= 2 && rows[0] <= 1);
            Assert.Equal(rows.Order(), rows);
        }
        Assert.Equal(100, SystemCfg.GetLong(SystemCfg.CashStageUnitId));
        Assert.Equal(1000, SystemCfg.GetInt(SystemCfg.RankListLengthId));
        Assert.InRange(SystemCfg.GetInt(SystemCfg.SpinVideoLevelId), 2, 10);

        var times = RewardTimesCfg.Load()!;
        Assert.Equal("1.5", RewardTimesCfg.TimesText(times, 0));
        Assert.Equal(2f, RewardTimesCfg.Times(times, 1));
        Assert.All(Enumerable.Range(0, times.Count), i => Assert.True(RewardTimesCfg.Times(times, i) > 1f));
        var stages = config.GetAllConfig<CashStageCfg>();
        Assert.NotEmpty(stages);
        Assert.All(stages, s => Assert.Equal(times.Count, s.timesWeight.Length));
        Assert.Equal(stages.Select(s => s.stage).Order(), stages.Select(s => s.stage));

        // Each stretch of the rank curve starts where the one before it ends.
        var curve = config.GetAllConfig<RankStageCfg>();
        Assert.Equal(SystemCfg.GetInt(SystemCfg.RankListLengthId), curve[0].stageRank);
        Assert.Equal(0, curve[0].cashLastStage);
        for (int i = 1; i < curve.Length; i++)
            Assert.Equal(curve[i].stageRank, RewardRules.TargetRank(curve[..i], curve[i].cashLastStage));

        Assert.NotEmpty(config.GetAllConfig<MainRewardWeightCfg>());
        Assert.NotEmpty(config.GetAllConfig<OtherRewardWeightsCfg>());
        Assert.NotEmpty(config.GetAllConfig<CardRewardCfg>());
        Assert.False(f.LoggedErrors, string.Join("\n", f.Logs.Lines.Select(l => l.Message)));
    }

    [Fact]
    public void With_average_draws_the_first_payout_card_takes_a_few_dozen_levels_and_the_rank_climbs_all_along()
    {
        using var f = new SpineFixture(Shipped);
        RewardRules.Uniform = () => 0.5f;
        float firstCard = ConfigMgr.Instance.GetAllConfig<CardCfg>().Where(c => c.moneyType == 2).Min(c => c.need);

        var times = RewardTimesCfg.Load()!;
        long unit = SystemCfg.GetLong(SystemCfg.CashStageUnitId);

        // One player takes every video offer and spins the rank multiplier, the other takes none;
        // both open the free chest every sixth win.
        float videos = 0, plain = 0, lifetime = 0;
        int videoLevel = 0, plainLevel = 0, rank = int.MaxValue, checkpoint = int.MaxValue;
        for (int level = 1; level <= 300; level++)
        {
            var cash = RewardRules.DrawLevelCash(level);
            float chest = level % 6 == 0 ? cash.Reward : 0f;
            videos += cash.VideoAmount + chest;
            plain += cash.Reward + chest;
            if (videoLevel == 0 && videos >= firstCard) videoLevel = level;
            if (plainLevel == 0 && plain >= firstCard) plainLevel = level;

            var weights = RewardRules.CashStage(videos, unit)!.timesWeight;
            float spin = weights.Select((w, i) => w * RewardTimesCfg.Times(times, i)).Sum() / weights.Sum();
            lifetime += (cash.VideoAmount + chest) * 100f * (1f + spin);
            int now = RewardRules.TargetRank(lifetime);
            Assert.True(now <= rank, $"the rank fell back at level {level}");
            rank = now;
            if (level % 10 == 0)
            {
                Assert.True(now < checkpoint || now == 1, $"the rank stood still from level {level - 10} to {level}");
                checkpoint = now;
            }
        }

        Assert.InRange(videoLevel, 12, 40);
        Assert.InRange(plainLevel, 30, 100);
        Assert.InRange(rank, 10, 200);
    }

    [Fact]
    public void System_values_that_are_missing_or_not_whole_numbers_read_as_0()
    {
        using var f = new SpineFixture();
        f.WriteTable("SystemCfg", """[{"id":8,"value":"12.5"},{"id":9,"value":"1000"}]""");

        Assert.Equal(0, SystemCfg.GetLong(8));
        Assert.Equal(1000, SystemCfg.GetInt(9));
        Assert.Equal(0, SystemCfg.GetInt(11));
        Assert.True(f.Logged(LogLevel.Error, "row 8 holds '12.5'"));
    }
}
