using Engine.Core;
using Tumblewise.Tables;

namespace Tumblewise;

/// <summary>A bottle skin of the shop: choosing it replaces the running bottle's model at once.</summary>
public sealed class BottleItem(GameObject itemNode, MazeShopCfg cfg, Action refreshPanel) : ShopItem(itemNode, cfg, refreshPanel)
{
    protected override int UseId
    {
        get => GamePrefs.Instance.ShopBottleItemUse_id;
        set => GamePrefs.Instance.ShopBottleItemUse_id = value;
    }

    protected override void Apply()
    {
        if (FillTriger.instance is { } bottle && EngineObject.IsAlive(bottle)) bottle.RefreshBottle();
    }
}
