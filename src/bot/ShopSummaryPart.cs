using Common.GameCore;
using Tumblewise.Tables;

namespace Tumblewise.Bot;

/// <summary>Skins owned (free ones included) and in use, and what the bot did in the shop and the settings.</summary>
public sealed class ShopSummaryPart : ISummaryPart
{
    public void AddTo(IDictionary<string, object?> line)
    {
        var prefs = GamePrefs.Instance;
        line["skins_owned"] = SkinsOwned();
        line["skins_bought"] = BotCounters.Get("skins");
        line["bottle"] = prefs.ShopBottleItemUse_id;
        line["background"] = prefs.ShopBackgroundItemUse_id;
        line["sound_toggles"] = BotCounters.Get("sound_toggles");
        line["sound_on"] = AudioMgr.Instance?.SoundOn ?? true;
    }

    /// <summary>Shown skins owned: bought, or free.</summary>
    public static int SkinsOwned()
    {
        var prefs = GamePrefs.Instance;
        return ConfigMgr.Instance.GetAllConfig<MazeShopCfg>()
            .Count(r => r.type is MazeShopCfg.Bottle or MazeShopCfg.Background && (r.need <= 0 || prefs.ShopItemIsBuy(r.id)));
    }
}
