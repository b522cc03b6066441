using Engine.Core;
using Tumblewise.Tables;

namespace Tumblewise;

/// <summary>A background skin of the shop: choosing it re-tints the running level at once.</summary>
public sealed class BackGroundItem(GameObject itemNode, MazeShopCfg cfg, Action refreshPanel) : ShopItem(itemNode, cfg, refreshPanel)
{
    protected override int UseId
    {
        get => GamePrefs.Instance.ShopBackgroundItemUse_id;
        set => GamePrefs.Instance.ShopBackgroundItemUse_id = value;
    }

    protected override void Apply()
    {
        if (GameManager.instance is { } gm && EngineObject.IsAlive(gm)) gm.RefreshColor();
    }
}
