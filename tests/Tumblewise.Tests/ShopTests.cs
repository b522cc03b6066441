using Common.GameCore;
using Engine.Config;
using Engine.Core;
using Engine.UI;
using Tumblewise.Tables;
using Tumblewise.UI;

namespace Tumblewise.Tests;

/// <summary>The skin shop over a running level, driven through its buttons.</summary>
public sealed class ShopTests
{
    /// <summary>A level with the shop opened from the in-game screen's shop button.</summary>
    private static UIShop OpenShop(GameWorld g) => g.OpenFromScreen<UIShop>("Panel/Shop");

    private static ShopItem Item(UIShop shop, int id) =>
        shop.bottleItems.Cast<ShopItem>().Concat(shop.backGroundItems).Single(i => i.cfg.id == id);

    private static string State(ShopItem item) =>
        (item.ok!.ActiveSelf, item.text!.ActiveSelf, item.need!.ActiveSelf, item.needText!.GameObject.ActiveSelf) switch
        {
            (true, false, false, false) => "in use",
            (false, true, false, false) => "owned",
            (false, false, true, true) => "for sale",
            var other => other.ToString(),
        };

    [Fact]
    public void Free_skins_show_in_use_and_are_stored_as_owned_when_their_panel_first_shows()
    {
        using var g = new GameWorld();
        var prefs = GamePrefs.Instance;
        Assert.False(prefs.ShopItemIsBuy(201));

        var shop = OpenShop(g);

        Assert.Equal(UIShop.BottlePanel, shop.curPanel);
        Assert.Equal(["in use", "for sale", "for sale", "for sale", "for sale", "for sale"], shop.bottleItems.Select(State));
        Assert.True(prefs.ShopItemIsBuy(201));
        Assert.False(prefs.ShopItemIsBuy(101), "the background panel has not been shown yet");
        Assert.Equal("$3", Item(shop, 202).needText!.Value);

        g.Click(shop.root!.Find("Panel/BackGroundBt")!.GameObject);
        Assert.True(shop.backPanel!.ActiveSelf);
        Assert.False(shop.bottlePanel!.ActiveSelf);
        Assert.Equal(["in use", "for sale", "for sale", "for sale"], shop.backGroundItems.Select(State));
        Assert.True(prefs.ShopItemIsBuy(101));
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_and_a_second_tap_puts_the_bottle_in_use()
    {
        using var g = new GameWorld();
        GamePrefs.Instance.CashCount = 3f;
        var shop = OpenShop(g);
        var item = Item(shop, 202);

        g.Click(item.bt!.GameObject);

        Assert.Equal(0f, GamePrefs.Instance.CashCount);
        Assert.True(GamePrefs.Instance.ShopItemIsBuy(202));
        Assert.Equal(201, GamePrefs.Instance.ShopBottleItemUse_id);
        Assert.Equal("owned", State(item));
        Assert.Equal("in use", State(Item(shop, 201)));

        var before = g.Bottle.bottleObj;
        g.Click(item.bt.GameObject);

        Assert.Equal(202, GamePrefs.Instance.ShopBottleItemUse_id);
        Assert.Equal("in use", State(item));
        Assert.Equal("owned", State(Item(shop, 201)));
        Assert.NotSame(before, g.Bottle.bottleObj);
        Assert.Equal("Bottle202", g.Bottle.bottleObj!.Name.Replace("(Clone)", ""));
    }

    [Fact]
    public void Short_cash_says_so_and_changes_nothing()
    {
        using var g = new GameWorld();
        GamePrefs.Instance.CashCount = 2.5f;
        var shop = OpenShop(g);

        g.Click(Item(shop, 202).bt!.GameObject);

        Assert.Equal(2.5f, GamePrefs.Instance.CashCount);
        Assert.False(GamePrefs.Instance.ShopItemIsBuy(202));
        Assert.Equal(EViewState.Open, UIMgr.GetState<Toast>());
        Assert.Equal("Not enough cash", UIMgr.GetView<Toast>().lb_message!.Value);
    }

    [Fact]
    public void Tapping_the_bottle_in_use_replaces_its_model_with_a_new_copy_and_keeps_the_count()
    {
        using var g = new GameWorld();
        var shop = OpenShop(g);
        var before = g.Bottle.bottleObj!;
        int inside = g.Bottle.Transform.ChildCount;

        g.Click(Item(shop, 201).bt!.GameObject);
        g.Frames(2);

        Assert.False(EngineObject.IsAlive(before));
        Assert.True(EngineObject.IsAlive(g.Bottle.bottleObj!));
        Assert.NotSame(before, g.Bottle.bottleObj);
        Assert.Equal(inside, g.Bottle.Transform.ChildCount);
        Assert.Equal(201, GamePrefs.Instance.ShopBottleItemUse_id);
    }

    [Fact]
    public void Choosing_an_owned_background_tints_the_running_level_at_once()
    {
        using var g = new GameWorld();
        GamePrefs.Instance.ShopItemIsBuy(103, isSave: true, value: true);
        var shop = OpenShop(g);
        g.Click(shop.root!.Find("Panel/BackGroundBt")!.GameObject);

        g.Click(Item(shop, 103).bt!.GameObject);

        Assert.Equal(103, GamePrefs.Instance.ShopBackgroundItemUse_id);
        Assert.Same(g.Level.bg_materials[2], g.Level.bgMeshR!.Material);
        Assert.Equal(Utils.HexToColor("#ebe279"), g.Level.mg_materials[0].Color);
    }

    [Fact]
    public void Rows_of_another_type_are_in_neither_panel()
    {
        using var g = new GameWorld();
        const string rows = """
            [{"key":1,"id":101,"type":1,"need":0,"name":"bg_101"},
             {"key":2,"id":301,"type":3,"need":1,"name":"bg_102"},
             {"key":3,"id":201,"type":2,"need":0,"name":"bottle_201"}]
            """;
        ConfigMgr.Instance.LoadConfig<MazeShopCfg>(nameof(MazeShopCfg), TableFiles.Scramble(rows, AppSettings.Current.GetString(ConfigMgr.TableKeySetting)!));

        var shop = OpenShop(g);

        Assert.Equal([201], shop.bottleItems.Select(i => i.cfg.id));
        Assert.Equal([101], shop.backGroundItems.Select(i => i.cfg.id));
    }

    [Fact]
    public void The_cash_item_draws_above_the_shop_while_it_is_open()
    {
        using var g = new GameWorld();
        var shop = OpenShop(g);
        var cash = UIMgr.GetView<UIGame>().cashItemCanvas!;
        var shopCanvas = shop.gameObject!.GetComponentInParent<Canvas>()!;
        Assert.True(cash.EffectiveSortingOrder > shopCanvas.EffectiveSortingOrder);

        g.Click(shop.root!.Find("Panel/CloseBt")!.GameObject);
        g.Seconds(0.5f);

        Assert.Equal(EViewState.Close, UIMgr.GetState<UIShop>());
        Assert.False(cash.OverrideSorting);
    }
}
