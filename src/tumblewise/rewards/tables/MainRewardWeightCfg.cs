using Common.GameCore;

namespace Tumblewise.Tables;

/// <summary>Weights of the kinds of level reward by cash stage. Carried with the data set; a won level always pays cash.</summary>
public sealed class MainRewardWeightCfg : AbstractConfig
{
    public int key;
    public double stage;
    public int[] processWeights = Array.Empty<int>();
    public int[] levelWeights = Array.Empty<int>();

    public override int Key => key;
}
