namespace Tumblewise.UI;

/// <summary>What a level-end payment pays in: the game's cash for every won level.</summary>
public enum GoodsType
{
    Cash = 2,
    Other1 = 3,
}
