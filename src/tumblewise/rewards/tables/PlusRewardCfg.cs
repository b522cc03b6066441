using Common.GameCore;

namespace Tumblewise.Tables;

/// <summary>Bounds of the rewarded-video bonus factor on the level-win payment, by level band.</summary>
public sealed class PlusRewardCfg : AbstractConfig
{
    public int key;

    /// <summary>First level the row applies to.</summary>
    public int level;

    public double process_reward_plus_min;
    public double process_reward_plus_max;
    public double level_reward_plus_min;
    public double level_reward_plus_max;

    public override int Key => key;
}
