using Common.GameCore;

namespace Tumblewise.Tables;

/// <summary>Bounds of card rewards by cash stage (the column names are spelled so). Carried with the data set; no behaviour reads them.</summary>
public sealed class CardRewardCfg : AbstractConfig
{
    public int key;
    public double stage;
    public int process_reward_crad_min;
    public int process_reward_crad_max;
    public int level_reward_crad_min;
    public int level_reward_crad_max;

    public override int Key => key;
}
