using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;
using Tumblewise.Tables;

namespace Tumblewise;

/// <summary>
/// One skin row of the shop: its button shows in use (purple, tick), owned (blue, "Use") or for
/// sale (yellow, price). A tap puts an owned skin in use, buys one the balance covers (without
/// using it: a second tap does that), and says so when the cash is short.
/// </summary>
public abstract class ShopItem
{
    public const string Atlas = "Atlas/UIShop";

    public GameObject itemNode;
    public MazeShopCfg cfg;
    public UIButton? bt;
    public GameObject? ok;
    public GameObject? text;
    public GameObject? need;
    public Text? needText;

    /// <summary>The picture of the skin ("Image").</summary>
    public Image? icon;

    private Image? _btImage;
    private readonly Action _refreshPanel;

    protected ShopItem(GameObject itemNode, MazeShopCfg cfg, Action refreshPanel)
    {
        this.itemNode = itemNode;
        this.cfg = cfg;
        _refreshPanel = refreshPanel;
        itemNode.SetActive(true);
        itemNode.Name = itemNode.Name + "_" + cfg.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var t = itemNode.Transform;
        bt = t.Find("Bt")?.GameObject.GetComponent<UIButton>();
        _btImage = bt?.GameObject.GetComponent<Image>();
        bt?.OnClick(_ => Click());
        ok = t.Find("Bt/Ok")?.GameObject;
        text = t.Find("Bt/Text")?.GameObject;
        need = t.Find("Bt/Need")?.GameObject;
        needText = t.Find("Bt/NeedText")?.GameObject.GetComponent<Text>();
        if (needText is not null) needText.Value = GameMgr.GetCurrencyValue(cfg.need);
        // The skin's name, in the player's language (and again when the language changes).
        if (t.Find("Name")?.GameObject.GetComponent<LanguageMesText>() is { } title) title.key = cfg.title;
        icon = t.Find("Image")?.GameObject.GetComponent<Image>();
        if (icon is not null)
        {
            icon.Sprite = ResMgr.Instance.LoadSpriteWithAtlas(Atlas, cfg.name);
            if (icon.Sprite is null) Log.Error("UI", $"shop picture '{cfg.name}' is not in {Atlas}");
        }
        if (bt is null || ok is null || text is null || need is null || needText is null)
            Log.Error("UI", $"shop item of skin {cfg.id} lacks one of Bt, Bt/Ok, Bt/Text, Bt/Need, Bt/NeedText");
    }

    /// <summary>Whether the skin is owned; a free skin is stored as owned the first time it is asked.</summary>
    public bool IsOwned
    {
        get
        {
            var prefs = GamePrefs.Instance;
            if (cfg.need <= 0)
            {
                if (!prefs.ShopItemIsBuy(cfg.id)) prefs.ShopItemIsBuy(cfg.id, isSave: true, value: true);
                return true;
            }
            return prefs.ShopItemIsBuy(cfg.id);
        }
    }

    /// <summary>The id of the skin of this kind in use.</summary>
    protected abstract int UseId { get; set; }

    /// <summary>Applies the chosen skin to the running level.</summary>
    protected abstract void Apply();

    public void Refresh(int useId)
    {
        bool owned = IsOwned;
        bool inUse = owned && useId == cfg.id;
        string sprite = inUse ? "btn_purple" : owned ? "btn_blue" : "btn_yellow";
        if (_btImage is not null) _btImage.Sprite = ResMgr.Instance.LoadSpriteWithAtlas(Atlas, sprite);
        ok?.SetActive(inUse);
        text?.SetActive(owned && !inUse);
        need?.SetActive(!owned);
        needText?.GameObject.SetActive(!owned);
    }

    public void Click()
    {
        var prefs = GamePrefs.Instance;
        if (IsOwned)
        {
            UseId = cfg.id;
            _refreshPanel();
            Apply();
            return;
        }
        if (prefs.CashCount >= cfg.need)
        {
            prefs.CashCount = WithdrawComponent.Money.Add(prefs.CashCount, -cfg.need);
            prefs.ShopItemIsBuy(cfg.id, isSave: true, value: true);
            _refreshPanel();
            return;
        }
        UIMgr.GetView<Toast>().OpenMsg(LanguageMgr.Instance.GetWord("Cash_not_enough"));
    }
}
