using Common.GameCore;
using Engine.Core;
using Tumblewise.ABTest;
using Tumblewise.UI;

namespace Tumblewise.Desktop;

/// <summary>
/// The level-end views over a running level: "win" (the video offer of a seasoned player, three wins
/// into the chest bar, the gift-card bar on), "chest" (the first chest just opened), "rank" (a level
/// worth $1.23 rolling the list) and "rateus".
/// </summary>
public sealed class RewardGalleries : IGallerySet
{
    public IEnumerable<KeyValuePair<string, Func<IDesktopApp>>> Galleries =>
    [
        new("win", () => new ViewGalleryApp(SeedWin, _ =>
        {
            UIMgr.GetView<UIGame>().T = 83f;
            UIWinLevel.Open(true);
        })),
        new("chest", () => new ViewGalleryApp(Seed, _ =>
        {
            var chest = UIMgr.GetView<UIChestWin>();
            chest.Open();
            if (chest.chestWinItems.Count > 0) chest.Tap(chest.chestWinItems[0]);
        })),
        new("rank", () => new ViewGalleryApp(SeedRank, _ => KeepRankOpen())),
        new("rateus", () => new ViewGalleryApp(Seed, _ =>
        {
            var rate = UIMgr.GetView<UIRateUs>();
            rate.Open();
            rate.Choose(3);
        })),
    ];

    // The panel would close itself once its list has settled; the gallery holds it until "Continue".
    private static void KeepRankOpen()
    {
        if (GameManager.instance is { } gm) gm.playingCent = 123f;
        var panel = UIMgr.GetView<WinPanel>();
        panel.Open();
        panel.isClickClose = true;
    }

    private static void Seed(World world, CommandLine options)
    {
        var prefs = GamePrefs.Instance;
        prefs.CurLevel = 12;
        prefs.CashCount = 6.4f;
        GiftCardABTest.Instance.Reset0(true);
    }

    private static void SeedWin(World world, CommandLine options)
    {
        Seed(world, options);
        var prefs = GamePrefs.Instance;
        prefs.WinRewardGetCount = 10;
        prefs.Win_NoRewardGetCount = 0;
        prefs.Win_FullAdGetReward = false;
        prefs.ChestWinCount = 2;
    }

    private static void SeedRank(World world, CommandLine options)
    {
        Seed(world, options);
        var prefs = GamePrefs.Instance;
        Module.PlainPrefsMgr.Instance.AllCentHaveGot = 3450f;
        prefs.SelfRank = 990;
    }
}
