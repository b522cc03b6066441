using System.Globalization;
using Common.GameCore;
using Engine.Core;
using Engine.UI;
using Tumblewise.ABTest;
using Tumblewise.Tables;
using WithdrawComponent;

namespace Tumblewise.UI;

/// <summary>
/// The level-win dialog: the cash the level pays, a larger amount for a rewarded video (free early in
/// a career and as a recovery after two declines), a decline link for the plain amount, the play time,
/// a bar towards the cheapest open gift card and a chest bar that fills over six wins. Closing hands
/// over to the chest dialog every sixth win, otherwise to the level controller.
/// </summary>
public sealed class UIWinLevel : Dialog
{
    /// <summary>Width of the two bars' masks: the fill slides from −BarWidth (empty) to 0 (full).</summary>
    public const float BarWidth = 584f;

    public const int ChestEvery = 6;
    public const string NoAdMarkup = "<a href=1><color=#969696>{0}</color></a>";
    public const string CardAtlas = "Altas/Collection";

    public bool isWin;
    public Text? winTitleText;
    public Text? stepTitleText;
    public Text? timeText;
    public Text? fillText;
    public Text? rewardText;
    public Text? adText;
    public NewLinkText? noAdText;
    public RectTransform? fill;
    public float reward;
    public float adReward;
    public GameObject? cashGame;
    public GameObject? cardGame;
    public GameObject? adImg;
    public GameObject? noBt;
    public GoodsType goodsType = GoodsType.Cash;
    public RectTransform? fillChest;
    public Text? fillChestText;

    // A payment ran in this showing; later taps (the dialog is closing) do nothing.
    private bool _paid;

    public override string Path => "UI/UIWinLevel";
    public override bool NeedUpdate => true;

    /// <summary>Opens the dialog; <paramref name="isWin"/> is true for a won level.</summary>
    public static void Open(bool isWin)
    {
        var view = UIMgr.GetView<UIWinLevel>();
        if (view.cashGame is not null) view.cashGame.SetActive(false);
        if (view.cardGame is not null) view.cardGame.SetActive(false);
        view.isWin = isWin;
        if (isWin) view.goodsType = GoodsType.Cash;
        view.Open();
        if (view.goodsType == GoodsType.Cash) view.cashGame?.SetActive(true);
    }

    public override void Init()
    {
        winTitleText = Find<Text>("Panel/Win/Title/TitleText");
        stepTitleText = Find<Text>("Panel/Step/Title/TitleText");
        timeText = Find<Text>("Panel/Win/Title/TimeText");
        fillText = Find<Text>("Panel/Fill/Text");
        rewardText = Find<Text>("Panel/RewardText");
        adText = Find<Text>("Panel/AdBt/Text");
        noAdText = Find<NewLinkText>("Panel/NoBt/Text");
        fill = Find<RectTransform>("Panel/Fill/FillMask/FillImg");
        cashGame = Find("Panel/Cash");
        cardGame = Find("Panel/Card");
        adImg = Find("Panel/AdBt/Image");
        noBt = Find("Panel/NoBt");
        fillChest = Find<RectTransform>("Panel/FillChest/FillMask/FillImg");
        fillChestText = Find<Text>("Panel/FillChest/Text");
        cashGame?.SetActive(false);
        cardGame?.SetActive(false);
        Find<UIButton>("Panel/AdBt")?.OnClick(_ => MainButton());
        Find<UIButton>("Panel/NoBt")?.OnClick(_ => Decline());
    }

    public override void OnShow()
    {
        _paid = false;
        var prefs = GamePrefs.Instance;
        int level = prefs.CurLevel;

        if (isWin && WinOffer.IsFree(level))
        {
            noBt?.SetActive(WinOffer.ShowsDecline(level));
            adImg?.SetActive(false);
        }
        else
        {
            adImg?.SetActive(true);
            noBt?.SetActive(true);
        }

        (reward, adReward, string plain, string video) = GetReward(goodsType, isWin);
        SetText(rewardText, plain);
        SetText(adText, video);
        SetText(timeText, TimeText());

        Find("Panel/Win")?.SetActive(isWin);
        Find("Panel/Step")?.SetActive(!isWin);

        if (GiftCardABTest.Instance.bSwitch) RefreshCardBar();
        else Find("Panel/Fill")?.SetActive(false);
        SetCardSprite();

        prefs.ChestWinCount += 1;
        RefreshChestBar();
    }

    public override void OnLanguage()
    {
        if (noAdText is not null)
        {
            noAdText.text = string.Format(CultureInfo.InvariantCulture, NoAdMarkup, LanguageMgr.Instance.GetWord("no_think"));
            if (Find<RectTransform>("Panel/NoBt/Image") is { } line) line.SizeDelta = new System.Numerics.Vector2(noAdText.PreferredWidth, 5f);
        }
        if (HasNode) SetText(timeText, TimeText());
    }

    /// <summary>
    /// A fresh pair of amounts for <paramref name="goodsType"/>: the plain reward (in whole cents, as
    /// it is paid) and the video's bonus factor, with their texts ("+" and the amount in the player's
    /// currency). Only cash pays; a lost level pays nothing.
    /// </summary>
    public static (float reward, float adReward, string rewardText, string adText) GetReward(GoodsType goodsType, bool isWin)
    {
        if (goodsType != GoodsType.Cash) return (0f, 1f, "", "");
        float reward = 0f, plus = 1f;
        var main = RewardRules.MainRewardRow(GamePrefs.Instance.CurLevel);
        var bonus = RewardRules.PlusRewardRow(GamePrefs.Instance.CurLevel);
        if (isWin && main is not null && bonus is not null)
        {
            reward = Money.Whole(RewardRules.DrawReward(main));
            plus = RewardRules.DrawPlus(bonus);
        }
        return (reward, plus, "+" + GameMgr.GetCurrencyValue(reward), "+" + GameMgr.GetCurrencyValue(VideoCash(reward, plus)));
    }

    /// <summary>What the video pays for <paramref name="reward"/> and factor <paramref name="plus"/>: reward + reward × plus in whole cents, the amount its text shows.</summary>
    public static float VideoCash(float reward, float plus) => Money.Whole(RewardRules.VideoAmount(reward, plus));

    /// <summary>The play time of the level as the dialog writes it: "05s", "02m:05s", "01h:02m:05s".</summary>
    public static string DurationText(float seconds)
    {
        int total = Math.Max(0, (int)seconds);
        int h = total / 3600, m = total / 60 % 60, s = total % 60;
        if (total < 60) return string.Format(CultureInfo.InvariantCulture, "{0:D2}s", s);
        if (total < 3600) return string.Format(CultureInfo.InvariantCulture, "{0:D2}m:{1:D2}s", m, s);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}h:{1:D2}m:{2:D2}s", h, m, s);
    }

    private static string TimeText()
    {
        float seconds = UIMgr.GetView<UIGame>().T;
        return ConfigMgr.Instance.GetMessageFormat("time_cost", DurationText(seconds));
    }

    /// <summary>The offset of a bar's fill for fraction <paramref name="f"/>: −584 empty, 0 full and beyond.</summary>
    public static float BarX(float f) => Math.Min((f - 1f) * BarWidth, 0f);

    private void RefreshCardBar()
    {
        var card = UIGame.GetCardCfgMaxNeed_TaskId0((int)goodsType);
        var panel = Find("Panel/Fill");
        if (card is null || card.need <= 0)
        {
            panel?.SetActive(false);
            return;
        }
        panel?.SetActive(true);
        float cash = GamePrefs.Instance.CashCount;
        SetText(fillText, GameMgr.GetCurrencyValue(cash) + "/" + GameMgr.GetCurrencyValue(card.need));
        if (fill is not null) fill.AnchoredPosition = new System.Numerics.Vector2(BarX(cash / card.need), 0f);
    }

    private void SetCardSprite()
    {
        if (Find<Image>("Panel/Fill/CardImg") is not { } img) return;
        int method = 2;
        if (goodsType == GoodsType.Cash && WithdrawController.Instance.GetCurrencyCfg()?.CountryMethods is { Length: > 0 } methods) method = methods[0];
        // The atlas is the withdrawal's; without the method's card the gift picture stays.
        if (s_noCardAtlas) return;
        var atlas = ResMgr.Instance.LoadSpriteAtlas(CardAtlas);
        if (atlas is null)
        {
            s_noCardAtlas = true;
            return;
        }
        string no = method.ToString(CultureInfo.InvariantCulture);
        if ((atlas.GetSprite("pay_method" + no) ?? atlas.GetSprite("method_" + no)) is { } sprite) img.Sprite = sprite;
    }

    private static bool s_noCardAtlas { get => s_noCardAtlasLocal.Value; set => s_noCardAtlasLocal.Value = value; }
    private static readonly WorldLocal<bool> s_noCardAtlasLocal = new();

    private void RefreshChestBar()
    {
        int n = Math.Min(GamePrefs.Instance.ChestWinCount, ChestEvery);
        if (fillChest is not null) fillChest.AnchoredPosition = new System.Numerics.Vector2(BarX(n / (float)ChestEvery), 0f);
        SetText(fillChestText, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", n, ChestEvery));
    }

    /// <summary>The main button: the bonus at once when it is free, otherwise after a rewarded video.</summary>
    public void MainButton()
    {
        if (_paid) return;
        if (adImg is null || !adImg.ActiveSelf)
        {
            VideoPayment();
            return;
        }
        string tab = isWin ? "level_reward_double" : "progress_reward_double";
        GameMgr.instance?.WatchVideo((watched, _) =>
        {
            // A failed video leaves the dialog as it was, amounts and all.
            if (watched && HasNode && gameObject!.ActiveSelf) VideoPayment();
        }, tab);
    }

    private void VideoPayment()
    {
        if (_paid) return;
        _paid = true;
        Close();
        if (goodsType == GoodsType.Cash)
        {
            float amount = VideoCash(reward, adReward);
            GameManager.winReward = amount;
            Pay(amount);
        }
        if (isWin) WinOffer.Took(GamePrefs.Instance.CurLevel);
    }

    /// <summary>The decline link: the plain amount.</summary>
    public void Decline()
    {
        if (_paid) return;
        _paid = true;
        Close();
        if (goodsType == GoodsType.Cash)
        {
            GameManager.winReward = reward;
            Pay(reward);
        }
        WinOffer.Declined(GamePrefs.Instance.CurLevel);
    }

    /// <summary>The bills fly first, so the in-game cash item counts the payment up as they land.</summary>
    private void Pay(float amount)
    {
        CashFly.From(cashGame);
        var prefs = GamePrefs.Instance;
        prefs.CashCount = Money.Add(prefs.CashCount, amount);
    }

    /// <summary>After the pop-out: the chest every sixth win, otherwise back to the level controller.</summary>
    public override void AfterClose()
    {
        base.AfterClose();
        var prefs = GamePrefs.Instance;
        if (prefs.ChestWinCount < ChestEvery)
        {
            GameManager.instance?.CloseUIWin();
            return;
        }
        UIMgr.GetView<UIChestWin>().Open();
        prefs.ChestWinCount = 0;
    }

    private static void SetText(Text? label, string value)
    {
        if (label is not null) label.Value = value;
    }

    public override void OnClose() { }
    public override void OnDestroy() { }
}
