using System.Globalization;
using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Engine.UI;
using Tumblewise.Tables;

namespace Tumblewise.UI;

/// <summary>
/// One row of the rank list: rank, flag, name and earnings. The player's own row is yellow and shows
/// "you" with the lifetime earnings; every other row a name, a flag and its rank band's earnings text.
/// </summary>
public sealed class RankItemView : Behaviour
{
    public const string RowAtlas = "Texture/Atlas/WinPanel";
    public const string FlagAtlas = "Texture/Atlas/CountryFlag";
    public const int FlagCount = 46;

    public Text? rankLb;
    public Text? NameLb;
    public Text? OwnLb;
    public Image? flag;

    // A per-run salt: the made-up players keep their flag while the list scrolls back and forth.
    private static readonly int s_flagSalt = GameRandom.Range(0, FlagCount);

    /// <summary>From rank r on (checked from the highest bound down), the band's text id: 1 for the lowest ranks to 9 for the top.</summary>
    private static readonly (int From, int Message)[] Bands =
    [
        (13920, 1), (11600, 2), (8893, 3), (5800, 4), (3093, 5), (773, 6), (123, 7), (15, 8), (1, 9),
    ];

    /// <summary>The language-table text id of rank <paramref name="r"/>'s band.</summary>
    public static int BandMessage(int r)
    {
        foreach (var (from, message) in Bands)
            if (r >= from) return message;
        return Bands[^1].Message;
    }

    /// <summary>The flag of the made-up player at <paramref name="index"/>: 1 to 46.</summary>
    public static int FlagOf(int index) => (int)(((uint)index * 2654435761u + (uint)s_flagSalt) % FlagCount) + 1;

    public void ScrollCellIndex(int index)
    {
        int r = index + 1;
        var prefs = GamePrefs.Instance;
        if (rankLb is not null) rankLb.Value = r.ToString(CultureInfo.InvariantCulture);
        bool self = r == prefs.SelfRank;
        if (GetComponent<Image>() is { } back)
            back.Sprite = ResMgr.Instance.LoadSpriteWithAtlas(RowAtlas, self ? "scroll bar_yellow" : "scroll bar_Blue") ?? back.Sprite;
        if (self)
        {
            flag?.GameObject.SetActive(false);
            if (NameLb is not null) NameLb.Value = LanguageMgr.Instance.GetWord(11002);
            if (OwnLb is not null) OwnLb.Value = GameMgr.GetCurrencyValue(Module.PlainPrefsMgr.Instance.AllCentHaveGot / 100d);
            PlaceName(0f);
            return;
        }
        if (flag is not null)
        {
            flag.GameObject.SetActive(true);
            flag.Sprite = ResMgr.Instance.LoadSpriteWithAtlas(FlagAtlas, FlagOf(index).ToString(CultureInfo.InvariantCulture)) ?? flag.Sprite;
        }
        var names = PlayerNameTestCfg.names;
        if (NameLb is not null) NameLb.Value = names[index % names.Length];
        PlaceName(32f);
        if (OwnLb is not null) OwnLb.Value = LanguageMgr.Instance.GetWord(BandMessage(r));
    }

    private void PlaceName(float y)
    {
        if (NameLb?.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
    }
}
