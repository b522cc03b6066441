using Common.GameCore;

namespace Tumblewise.Tables;

/// <summary>
/// A stage of the cash balance, bounded above by <see cref="stage"/> × the cash-stage unit
/// (<see cref="SystemCfg"/> 8) in cents; it weighs the rank panel's multipliers.
/// </summary>
public sealed class CashStageCfg : AbstractConfig
{
    public int id;

    /// <summary>Upper bound of the stage in cash-stage units; compared in single precision.</summary>
    public double stage;

    /// <summary>One weight per <see cref="RewardTimesCfg"/> entry, in the same order.</summary>
    public int[] timesWeight = Array.Empty<int>();

    public override int Key => id;

    public float Stage => (float)stage;
}
