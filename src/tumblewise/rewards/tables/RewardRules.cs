using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;

namespace Tumblewise.Tables;

/// <summary>
/// The reward tables' rules: the level row, the cash of a won level, the cash stage, the target rank
/// and the multiplier draw. Amounts are dollars in single precision; stages and ranks work in cents.
/// </summary>
public static class RewardRules
{
    static RewardRules() => Singletons.Register(() => Uniform = DefaultUniform);

    private const string Channel = "Rewards";

    // 2^24 steps keep every value exact in single precision and let both ends come up.
    private const int UniformSteps = 1 << 24;

    /// <summary>Uniform in [0, 1], both ends included, from the world's random source. Tests may pin it.</summary>
    public static Func<float> Uniform { get => s_uniform.Value; set => s_uniform.Value = value; }
    private static readonly WorldLocal<Func<float>> s_uniform = new(() => DefaultUniform);

    public static float DefaultUniform() => GameRandom.Range(0, UniformSteps + 1) / (float)UniformSteps;

    // ---- level rows ------------------------------------------------------------------------

    /// <summary>
    /// The row of <paramref name="level"/> in rows ordered by their first level: the last row whose
    /// level is reached. Fewer than two rows, or a level below the first row's, give nothing.
    /// </summary>
    public static T? LevelRow<T>(IReadOnlyList<T> rows, int level, Func<T, int> levelOf) where T : class
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(levelOf);
        T? candidate = null;
        for (int i = 1; i < rows.Count; i++)
        {
            int from = levelOf(rows[i - 1]), next = levelOf(rows[i]);
            if (from <= level && level < next) return rows[i - 1];
            if (level >= next) candidate = rows[i];
        }
        return candidate;
    }

    public static MainRewardCfg? MainRewardRow(int level) =>
        LevelRow(ConfigMgr.Instance.GetAllConfig<MainRewardCfg>(), level, r => r.level);

    public static PlusRewardCfg? PlusRewardRow(int level) =>
        LevelRow(ConfigMgr.Instance.GetAllConfig<PlusRewardCfg>(), level, r => r.level);

    // ---- cash of a won level ----------------------------------------------------------------

    /// <summary>The plain reward: three times the base, scaled by 1 + u with u uniform in [−spread, +spread].</summary>
    public static float DrawReward(MainRewardCfg row)
    {
        ArgumentNullException.ThrowIfNull(row);
        float spread = (float)row.level_cash_random;
        float u = -spread + 2f * spread * Uniform();
        return (float)row.level_cash_base * 3f * (1f + u);
    }

    /// <summary>The video bonus factor, uniform between the row's bounds.</summary>
    public static float DrawPlus(PlusRewardCfg row)
    {
        ArgumentNullException.ThrowIfNull(row);
        float min = (float)row.level_reward_plus_min, max = (float)row.level_reward_plus_max;
        return min + (max - min) * Uniform();
    }

    public static float VideoAmount(float reward, float plus) => reward + reward * plus;

    /// <summary>
    /// A fresh draw for a won <paramref name="level"/>: the reward first, then the factor. A level
    /// without a row (the data is short) pays 0 with factor 1, logged.
    /// </summary>
    public static LevelCash DrawLevelCash(int level)
    {
        var main = MainRewardRow(level);
        var plus = PlusRewardRow(level);
        if (main is null || plus is null)
        {
            Log.Error(Channel, $"no reward row for level {level} (MainRewardCfg {(main is null ? "missing" : "found")}, PlusRewardCfg {(plus is null ? "missing" : "found")})");
            return new LevelCash(0f, 1f);
        }
        float reward = DrawReward(main);
        return new LevelCash(reward, DrawPlus(plus));
    }

    // ---- cash stage, rank, multiplier --------------------------------------------------------

    /// <summary>
    /// The first stage whose bound (stage × <paramref name="unit"/> cents) the balance of
    /// <paramref name="cashCount"/> dollars does not pass; above every bound the last stage;
    /// nothing for an empty table.
    /// </summary>
    public static CashStageCfg? CashStage(float cashCount, long unit) =>
        CashStage(ConfigMgr.Instance.GetAllConfig<CashStageCfg>(), cashCount, unit);

    public static CashStageCfg? CashStage(IReadOnlyList<CashStageCfg> stages, float cashCount, long unit)
    {
        ArgumentNullException.ThrowIfNull(stages);
        if (stages.Count == 0) return null;
        long cents = WithdrawComponent.Money.Cents(cashCount);
        foreach (var row in stages)
        {
            if (cents <= row.Stage * unit) return row;
        }
        return stages[^1];
    }

    /// <summary>The rank that <paramref name="lifetimeCents"/> earn, by the rank curve of <see cref="RankStageCfg"/>; 1 at best.</summary>
    public static int TargetRank(float lifetimeCents) =>
        TargetRank(ConfigMgr.Instance.GetAllConfig<RankStageCfg>(), lifetimeCents);

    /// <summary>
    /// rank = max(stageRank − floor((T − cashLastStage) / cashIncrement × stageNum), 1) on the last
    /// row whose start is reached (the last row when none is). An empty curve gives 1 (logged); a row
    /// without a positive increment gains nothing within it.
    /// </summary>
    public static int TargetRank(IReadOnlyList<RankStageCfg> rows, float lifetimeCents)
    {
        ArgumentNullException.ThrowIfNull(rows);
        if (rows.Count == 0)
        {
            Log.Error(Channel, "RankStageCfg.json has no rows; the rank is 1");
            return 1;
        }
        RankStageCfg? row = null;
        foreach (var r in rows)
        {
            if (r.cashLastStage <= lifetimeCents) row = r;
        }
        row ??= rows[^1];

        float gained = 0f;
        if (row.cashIncrement > 0)
            gained = MathF.Floor((lifetimeCents - row.cashLastStage) / row.cashIncrement * row.stageNum);
        else
            Log.Error(Channel, $"RankStageCfg.json row {row.id} has cashIncrement {row.cashIncrement}; no ranks are gained in it");
        float rank = MathF.Max(row.stageRank - gained, 1f);
        return rank >= int.MaxValue ? int.MaxValue : (int)rank;
    }

    /// <summary>
    /// An index drawn by weight: the first i whose running sum exceeds v × total, v uniform in [0, 1];
    /// the last index when none does (all weights 0, or v = 1).
    /// </summary>
    public static int DrawTimesIndex(IReadOnlyList<int> weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        long total = 0;
        foreach (int w in weights) total += w;
        float target = Uniform() * total;
        long sum = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            sum += weights[i];
            if (target < sum) return i;
        }
        return Math.Max(weights.Count - 1, 0);
    }
}
