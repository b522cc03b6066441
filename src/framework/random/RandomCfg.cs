namespace Common.GameCore;

/// <summary>A weighted row naming a goods id, in a group, possibly special.</summary>
public sealed class RandomCfg : AbstractConfig, IRandomCfg
{
    public int key;
    public int group;
    public int goodsId;
    public int weight;
    public bool bSpecial;

    public override int Key => key;
    public int Group => group;
    public int GoodsId => goodsId;
    public int Weight => weight;
    public bool IsSpecial => bSpecial;
}
