using Common.GameCore;

namespace Tumblewise.Tables;

/// <summary>Weights of the other reward kinds by cash stage. Carried with the data set; no behaviour reads them.</summary>
public sealed class OtherRewardWeightsCfg : AbstractConfig
{
    public int key;
    public double stage;
    public int[] weights = Array.Empty<int>();

    public override int Key => key;
}
