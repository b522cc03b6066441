using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Tumblewise.UI;

namespace Tumblewise.Desktop;

/// <summary>
/// The shop (a bought bottle in use, one more owned, enough cash for the cheapest background), the
/// settings with sound off, the developer panel with its goods open, and the log viewer with lines
/// of every level, over a running level; and levels dressed in every skin.
/// </summary>
public sealed class ShellGalleries : IGallerySet
{
    public IEnumerable<KeyValuePair<string, Func<IDesktopApp>>> Galleries =>
    [
        new("shop", () => new ViewGalleryApp(SeedShop, _ => UIMgr.GetView<UIGame>().ShopClick())),
        new("shop-backgrounds", () => new ViewGalleryApp(SeedShop, _ =>
        {
            UIMgr.GetView<UIGame>().ShopClick();
            UIMgr.GetView<UIShop>().ShowPanel(UIShop.BackgroundPanel);
        })),
        new("settings", () => new ViewGalleryApp((_, _) =>
        {
            Texts();
            CommonPrefsMgr.Instance.SetBool("_SoundOn", false);
        }, _ => UIMgr.GetView<UIGame>().Setting())),
        new("test", () => new ViewGalleryApp((_, _) => Texts(), _ =>
        {
            var panel = UIMgr.GetView<UITest>();
            panel.Open();
            panel.ToggleShiwu();
        })),
        new("log", () => new ViewGalleryApp((_, _) => SeedLog(), _ => UIMgr.GetView<UILogView>().Open())),
        .. Enumerable.Range(1, 6).Select(Skins),
    ];

    /// <summary>"skins-N": a level with background 101…104 (N wrapping round) and bottle 200 + N, so six cover every skin.</summary>
    private static KeyValuePair<string, Func<IDesktopApp>> Skins(int n) =>
        new("skins-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), () => new ViewGalleryApp((_, _) =>
        {
            Texts();
            var prefs = GamePrefs.Instance;
            prefs.ShopBackgroundItemUse_id = 100 + (n - 1) % 4 + 1;
            prefs.ShopBottleItemUse_id = 200 + n;
        }, _ => { }));

    // The texts in the device language, as the splash installs them in the game.
    private static void Texts() => Tumblewise.Face.AppFaceMgr.Assemble();

    private static void SeedShop(World world, CommandLine options)
    {
        Texts();
        var prefs = GamePrefs.Instance;
        prefs.CashCount = 6f;
        prefs.ShopItemIsBuy(202, isSave: true, value: true);
        prefs.ShopItemIsBuy(204, isSave: true, value: true);
        prefs.ShopBottleItemUse_id = 202;
        prefs.ShopBackgroundItemUse_id = 101;
    }

    private static void SeedLog()
    {
        Texts();
        LogHistory.Install();
        Log.MinimumLevel = LogLevel.Debug;
        Log.Debug("Bot", "level 3: step 2 of 4 (turn left), holding 0.8 s");
        Log.Info("Net", "GET /api/time answered 200 in 41 ms");
        Log.Warning("Resources", "sprite 'Sprites/unknown' not found; drawing nothing");
        Log.Info("Prefs", "store written (12 records)");
        Log.Error("UI", "Find: 'Panel/Missing' does not exist under UIShop");
    }
}
