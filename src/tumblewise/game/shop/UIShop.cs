/*
 * Turns the skin table into shop rows and keeps their buttons in step with the saved choice. Init
 * finds the panels and both templates, clones a row per skin and ends in ShowPanel, which switches
 * panels and reads the id in use from GamePrefs. Each row gets Refresh as its callback, so a tap
 * that picks or buys a skin comes back through ShowPanel for the current panel.
 */
using Common.GameCore;
using Engine.Core;
using Engine.UI;
using Tumblewise.Tables;

namespace Tumblewise.UI;

/// <summary>
/// The skin shop: a bottle panel and a background panel, one item per table row, built once and
/// kept. Opened from the in-game screen, whose cash item draws above the shop while it is open.
/// </summary>
public sealed class UIShop : Dialog
{
    public const int BottlePanel = 1;
    public const int BackgroundPanel = 2;

    public GameObject? backPanel;
    public GameObject? bottlePanel;
    public List<BackGroundItem> backGroundItems = new();
    public List<BottleItem> bottleItems = new();

    /// <summary>1 bottles, 2 backgrounds.</summary>
    public int curPanel = BottlePanel;

    private Image? _bottleTab;
    private Image? _backTab;

    public override string Path => "UI/UIShop";
    public override EViewType ViewType => EViewType.Middle;

    public override void Init()
    {
        backPanel = root?.Find("Panel/Background")?.GameObject;
        bottlePanel = root?.Find("Panel/Bottle")?.GameObject;
        _bottleTab = Find<Image>("Panel/BottleBt");
        _backTab = Find<Image>("Panel/BackGroundBt");
        Find<UIButton>("Panel/BackGroundBt")?.OnClick(_ => ShowPanel(BackgroundPanel));
        Find<UIButton>("Panel/BottleBt")?.OnClick(_ => ShowPanel(BottlePanel));
        Find<UIButton>("Panel/CloseBt")?.OnClick(_ => Close());

        var bottleTemplate = root?.Find("Panel/Bottle/Layou/BottleItem")?.GameObject;
        var backTemplate = root?.Find("Panel/Background/Layou/BackGroundItem")?.GameObject;
        if (bottleTemplate is null || backTemplate is null)
        {
            Engine.Diagnostics.Log.Error(LogChannel, "UIShop: the item templates are missing");
            return;
        }
        foreach (var row in ConfigMgr.Instance.GetAllConfig<MazeShopCfg>())
        {
            // Copy runs only inside a matching branch, so a row of another type leaves no stray
            // object in the layout. The item's constructor activates the copy.
            if (row.type == MazeShopCfg.Bottle)
                bottleItems.Add(new BottleItem(Copy(bottleTemplate), row, Refresh));
            else if (row.type == MazeShopCfg.Background)
                backGroundItems.Add(new BackGroundItem(Copy(backTemplate), row, Refresh));
        }
        // Must follow the loop: the item constructors set no button state, only their Refresh
        // does. Background rows get theirs when that tab is opened.
        ShowPanel(BottlePanel);
    }

    // The copy joins the template's layout; the template itself stays hidden and as it is.
    private static GameObject Copy(GameObject template) =>
        GameObject.Instantiate(template, template.Transform.Parent);

    public void ShowPanel(int v)
    {
        curPanel = v;
        // Any value other than 1 selects backgrounds, so the two panels are never switched on
        // together.
        bool bottles = v == BottlePanel;
        bottlePanel?.SetActive(bottles);
        backPanel?.SetActive(!bottles);
        SetTab(_bottleTab, bottles);
        SetTab(_backTab, !bottles);
        if (bottles)
        {
            int use = GamePrefs.Instance.ShopBottleItemUse_id;
            foreach (var item in bottleItems) item.Refresh(use);
        }
        else
        {
            int use = GamePrefs.Instance.ShopBackgroundItemUse_id;
            foreach (var item in backGroundItems) item.Refresh(use);
        }
    }

    private static void SetTab(Image? tab, bool on)
    {
        if (tab is not null) tab.Sprite = ResMgr.Instance.LoadSpriteWithAtlas(ShopItem.Atlas, on ? "tab_on" : "tab_off");
    }

    /// <summary>
    /// An item's Click stores the new id before calling this. When 102 replaces 101, the pass
    /// therefore paints 102 purple and 101 blue.
    /// </summary>
    public void Refresh() => ShowPanel(curPanel);

    public override void OnShow() { }

    public override void UpdateData(int code) { }

    public override void OnBack() => Close();

    /// <summary>
    /// Returns the cash item to its normal sorting, undoing the raised order it has over the shop.
    /// </summary>
    public override void OnClose() => UIMgr.GetView<UIGame>().SetCashHight(false);

    public override void OnDestroy() { }
}
