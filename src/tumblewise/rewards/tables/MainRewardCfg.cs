using Common.GameCore;

namespace Tumblewise.Tables;

/// <summary>Cash paid for a won level, by level band: a row applies from its <see cref="level"/> to the next row's.</summary>
public sealed class MainRewardCfg : AbstractConfig
{
    public int key;

    /// <summary>First level the row applies to.</summary>
    public int level;

    public double process_cash_base;
    public double process_cash_random;

    /// <summary>Base cash of a won level in dollars (the paid amount is three times it, spread).</summary>
    public double level_cash_base;

    /// <summary>Relative spread r: the paid base is scaled by 1 + u, u uniform in [−r, r].</summary>
    public double level_cash_random;

    public override int Key => key;
}
