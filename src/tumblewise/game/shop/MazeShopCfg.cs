using Common.GameCore;

namespace Tumblewise.Tables;

/// <summary>
/// One skin of the shop: a background (type 1, ids 101–104) or a bottle (type 2, template
/// "BottlePrefab/Bottle" + id); rows of any other type are not shown. A price of 0 or less is free.
/// </summary>
public sealed class MazeShopCfg : AbstractConfig
{
    public const int Background = 1;
    public const int Bottle = 2;

    public int key;
    public int id;
    public int type;

    /// <summary>Price in dollars of cash.</summary>
    public int need;

    /// <summary>The picture's sprite in the atlas "Atlas/UIShop".</summary>
    public string name = "";

    /// <summary>The message key of the skin's name, shown on its shop row.</summary>
    public string title = "";

    public override int Key => key;
}
