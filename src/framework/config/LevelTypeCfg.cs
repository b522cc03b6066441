namespace Common.GameCore;

/// <summary>
/// Which levels are cash or point levels: from level <c>left</c> on, levels repeat in cycles of
/// <c>interval</c>, and the listed positions in the cycle are special. Rows are tried in file order
/// and the first whose <c>left</c> is reached applies, so the table lists later ranges first.
/// </summary>
public sealed class LevelTypeCfg : AbstractConfig
{
    public int key;
    public int left;
    public int interval;
    public int[] cashLevelOffset = Array.Empty<int>();
    public int[] pointLevelOffset = Array.Empty<int>();

    public override int Key => key;
    public int Left => left;
    public int Interval => interval;
    public int[] CashLevelOffset => cashLevelOffset;
    public int[] PointLevelOffset => pointLevelOffset;

    public static ELevelType GetLevelType(int level)
    {
        LevelTypeCfg? row = null;
        foreach (var cfg in ConfigMgr.Instance.GetAllConfig<LevelTypeCfg>())
        {
            if (cfg.left <= level)
            {
                row = cfg;
                break;
            }
        }
        if (row is null) return ELevelType.Normal;
        if (row.interval <= 0)
        {
            Engine.Diagnostics.Log.Error(ConfigMgr.LogChannel, $"LevelTypeCfg.json row {row.key} has interval {row.interval}; level {level} counts as normal");
            return ELevelType.Normal;
        }
        int part = (level + 1 - row.left) % row.interval;
        if (isBelongTo(part, row.cashLevelOffset)) return ELevelType.Cash;
        if (isBelongTo(part, row.pointLevelOffset)) return ELevelType.Point;
        return ELevelType.Normal;
    }

    public static bool isBelongTo(int part, int[]? nums) => nums is not null && Array.IndexOf(nums, part) >= 0;
}
