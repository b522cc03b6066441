using Common.GameCore;
using Engine.Core;
using Tumblewise.Tables;
using Tumblewise.UI;

namespace Tumblewise.Bot;

/// <summary>
/// Buys skins when one costs at most a quarter of the balance: after a won level (before its
/// dialog) it opens the shop, buys the cheapest such skin, taps it again to use it, and closes the
/// shop. The rest is kept for the payout cards.
/// </summary>
public sealed class ShopHabit : IBotHabit
{
    /// <summary>The share of the balance the player spends on one skin.</summary>
    public const float SpendShare = 0.25f;

    private int _toUse;

    public int Order => 500;

    public GameObject? NextClick(BotContext context)
    {
        if (context.Playing) return null;
        var shopOpen = UIMgr.InstanceOrNull is not null && UIMgr.GetState<UIShop>() == EViewState.Open;
        if (!shopOpen)
        {
            // The moment between a won level and its dialog; a lost level reloads on its own.
            if (GameManager.instance is not { isGameEnd: false, isWin: false } || FillTriger.instance is not { isFilReach: true }) return null;
            if (Affordable() is null) return null;
            return context.FindActive("UIGame", "Panel/Shop");
        }

        var shop = UIMgr.GetView<UIShop>();
        if (_toUse != 0)
        {
            int id = _toUse;
            _toUse = 0;
            if (Item(shop, id) is { } bought) return Use(shop, bought);
        }
        if (Affordable() is { } row && Item(shop, row.id) is { } item)
        {
            if (Tab(shop, item) is { } tab) return tab;
            _toUse = row.id;
            BotCounters.Add("skins");
            return item.bt?.GameObject;
        }
        return context.FindActive("UIShop", "Panel/CloseBt");
    }

    private GameObject? Use(UIShop shop, ShopItem item)
    {
        if (Tab(shop, item) is { } tab)
        {
            _toUse = item.cfg.id;
            return tab;
        }
        BotCounters.Add("skins_used");
        return item.bt?.GameObject;
    }

    /// <summary>The tab that shows the item's panel, when another panel is shown.</summary>
    private static GameObject? Tab(UIShop shop, ShopItem item)
    {
        int panel = item is BottleItem ? UIShop.BottlePanel : UIShop.BackgroundPanel;
        if (shop.curPanel == panel) return null;
        return shop.root?.Find(panel == UIShop.BottlePanel ? "Panel/BottleBt" : "Panel/BackGroundBt")?.GameObject;
    }

    private static ShopItem? Item(UIShop shop, int id) =>
        shop.bottleItems.Cast<ShopItem>().Concat(shop.backGroundItems).FirstOrDefault(i => i.cfg.id == id);

    /// <summary>
    /// The cheapest skin for sale that costs at most a quarter of the balance (the player has seen
    /// the prices), and nothing of what a half-filled payout card still needs: a player saving for a
    /// cash-out spends only a little on looks.
    /// </summary>
    private static MazeShopCfg? Affordable()
    {
        var prefs = GamePrefs.Instance;
        float cash = Math.Max(0f, prefs.CashCount - ClaimCardHabit.SavingFor()) * SpendShare;
        return ConfigMgr.Instance.GetAllConfig<MazeShopCfg>()
            .Where(r => r.type is MazeShopCfg.Bottle or MazeShopCfg.Background && r.need > 0 && r.need <= cash && !prefs.ShopItemIsBuy(r.id))
            .OrderBy(r => r.need)
            .FirstOrDefault();
    }
}
