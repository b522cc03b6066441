using System.Collections;
using System.Globalization;
using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Engine.Routines;
using Engine.Tweening;
using Engine.UI;
using Tumblewise.ABTest;
using Tumblewise.UI;
using WithdrawComponent;

namespace Tumblewise;

/// <summary>
/// The screen over every level: the level number, the level's ball count, the bottle's count against
/// its target, the cash balance in the player's currency, the settings, restart, shop, withdrawal and
/// puzzle-prize buttons and the withdrawal-task panel. It also counts the seconds played in the level.
/// Created at the first level and kept for the run.
/// </summary>
public sealed class UIGame : BaseView
{
    public const string CashItemPath = "Panel/Top/CashItem";

    public Text? cashText;
    public GameObject? withdrawTask;
    public UIButton? withdrawComponentBt;
    public UIButton? prozesBt;
    public Canvas? cashItemCanvas;
    public Text? LevelText;
    public Text? headCount;
    public Text? ballScore;
    public Text? finalBalScore;
    public Text? taskTargetWarmText;
    public GameObject? taskTargetWarm;
    public Image? taskTargetBtFill;
    public Text? taskTargetBtText;

    /// <summary>Seconds played in the current level.</summary>
    public float t;

    /// <summary>The lucky bubbles have been started (once per run).</summary>
    public bool isStartLuckyBubble;

    /// <summary>The settings and shop buttons (kept so their owners can show them).</summary>
    public UIButton? settingBt;
    public UIButton? shopBt;
    public UIButton? restartBt;
    public UIButton? cashItemBt;

    /// <summary>The cash item's amount, following the balance.</summary>
    public CashCounter? cashCounter;

    private Routine? _clock;
    private Tween? _cashShake;

    public float T
    {
        get => t;
        set => t = value;
    }

    public override string Path => "UI/UIGame";
    public override EViewType ViewType => EViewType.Main;

    public override void Init()
    {
        cashText = Find<Text>(CashItemPath + "/Text");
        withdrawTask = Find("Panel/WithdrawTask");
        withdrawComponentBt = Find<UIButton>("Panel/WithdrawComponentBt");
        prozesBt = Find<UIButton>("Panel/ProzesBt");
        cashItemCanvas = Find<Canvas>(CashItemPath);
        LevelText = Find<Text>("Panel/Top/LevelText");
        headCount = Find<Text>("Panel/Top/HeadImg/HeadCount");
        ballScore = Find<Text>("Panel/BottomPanel/CurTarget/CurCount");
        finalBalScore = Find<Text>("Panel/BottomPanel/CurTarget/TotalCount");
        taskTargetWarmText = Find<Text>("Panel/WithdrawTask/TaskTargetWarn/Text");
        taskTargetWarm = Find("Panel/WithdrawTask/TaskTargetWarn");
        taskTargetBtFill = Find<Image>("Panel/WithdrawTask/TaskTargetBt/Fill");
        taskTargetBtText = Find<Text>("Panel/WithdrawTask/TaskTargetBt/Text");

        settingBt = Find<UIButton>("Panel/BottomPanel/SettingBt");
        restartBt = Find<UIButton>("Panel/BottomPanel/RestartBt");
        cashItemBt = Find<UIButton>(CashItemPath);
        shopBt = Find<UIButton>("Panel/Shop");
        settingBt?.OnClick(_ => Setting());
        restartBt?.OnClick(_ => RestartClick());
        cashItemBt?.OnClick(_ => WithdrawComponentBt());
        shopBt?.OnClick(_ => ShopClick());
        withdrawComponentBt?.OnClick(_ => WithdrawComponentBt());
        prozesBt?.OnClick(_ => ProzesBt());
        Find<UIButton>("Panel/WithdrawTask/TaskTargetBt")?.OnClick(_ => WClick());

        withdrawTask.SetUIActive(false);
        taskTargetWarm.SetUIActive(false);
        withdrawComponentBt?.GameObject.SetUIActive(false);
        prozesBt?.GameObject.SetUIActive(false);

        if (cashText is not null)
        {
            cashCounter = cashText.GameObject.AddComponent<CashCounter>();
            cashCounter.Follow(GamePrefs.Instance.Cash, cashText);
        }
        GameModel.Instance.RegisterDataUpdate(this);
        _clock = StartCoroutine(PlayClock());
    }

    public override void OnShow()
    {
        ShowLevelText();
        RefreshSwitch();
        t = 0f;
        GameModel.Instance.DataUpdate(0);
    }

    public override void OnLanguage()
    {
        ShowLevelText();
        WithDrawProgressUpdate();
    }

    private void ShowLevelText()
    {
        if (LevelText is not null)
            LevelText.Value = LanguageMgr.Instance.GetWord("btn_level") + " " + GamePrefs.Instance.CurLevel.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Counts the seconds played, stopping once the level is decided.</summary>
    private IEnumerator PlayClock()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            if (GameManager.instance is { isGameEnd: true }) continue;
            t += 1f;
        }
    }

    public void SetHeadCount(int n) => Show(headCount, n, ref _headCountShown);

    public void SetBallScore(int n) => Show(ballScore, n, ref _ballScoreShown);

    // The count last written and its text: a frame with the same count makes no new text.
    private (int N, string? Text) _headCountShown, _ballScoreShown;

    private static void Show(Text? label, int n, ref (int N, string? Text) shown)
    {
        if (label is null) return;
        if (shown.Text is null || shown.N != n) shown = (n, n.ToString(CultureInfo.InvariantCulture));
        Show(label, shown.Text);
    }

    public void SetFinalBalScore(int n) => Show(finalBalScore, "/" + n.ToString(CultureInfo.InvariantCulture));

    // Counts are pushed every frame; the label is touched only when its text changes.
    private static void Show(Text? label, string value)
    {
        if (label is not null && label.Value != value) label.Value = value;
    }

    /// <summary>Keeps the cash item drawn above the reward views and the shop (order 120 over the view layers' base) while true.</summary>
    public void SetCashHight(bool high)
    {
        if (cashItemCanvas is null) return;
        cashItemCanvas.OverrideSorting = high;
        // The layers' canvases start at the base order, so 120 alone would draw under all of them.
        cashItemCanvas.SortingOrder = high ? UIMgr.BaseSortingOrder + 120 : 0;
    }

    /// <summary>The level changed (after a reload).</summary>
    public void ChangeLevel() => WithDrawProgressUpdate();

    /// <summary>A drag of the maze started; the screen stays as it is.</summary>
    public void HideCg() { }

    public void ShowCg() { }

    /// <summary>Where flying cash icons land: the centre of the cash icon, in canvas space (see <see cref="UI.FlyToastView.PositionOf"/>).</summary>
    public Vector3 GetCashItemPos() =>
        Find<RectTransform>(gameObject, CashItemPath + "/Image", ignoreError: true) is { } icon ? UI.FlyToastView.PositionOf(icon) : Vector3.Zero;

    /// <summary>A flying cash icon landed on the cash item: the amount counts on, the item shakes.</summary>
    public void CashIconLanded()
    {
        cashCounter?.BillLanded();
        ShakeCashItem();
    }

    /// <summary>A small shake of the cash item as a flying icon lands on it.</summary>
    public void ShakeCashItem()
    {
        if (Find<RectTransform>(gameObject, CashItemPath + "/Image", ignoreError: true) is not { } icon) return;
        if (_cashShake is { IsActive: true }) return;
        icon.LocalScale = Vector3.One;
        _cashShake = icon.PunchScale(new Vector3(0.25f), 0.25f, 6, 0.6f).OnComplete(() => icon.LocalScale = Vector3.One);
    }

    public override void UpdateData(int code)
    {
        if (code != 0) return;
        cashCounter?.Sync(GamePrefs.Instance.CashCount);
        CheckPuzzlePrizesState();
    }

    // ---- switches ---------------------------------------------------------------------------

    /// <summary>Shows the withdrawal parts while the gift-card switch is on, and the prize button when prizes may unlock.</summary>
    public void RefreshSwitch()
    {
        if (GiftCardABTest.Instance.bSwitch)
        {
            WithDrawProgressUpdate();
            withdrawComponentBt?.GameObject.SetUIActive(true);
            prozesBt?.GameObject.SetUIActive(PrizeUnlockABTest.Instance.bSwitch);
        }
        else
        {
            withdrawTask.SetUIActive(false);
        }
        CheckPuzzlePrizesState();
    }

    /// <summary>Starts the lucky bubbles once per run, at the first refresh after the prize board opened.</summary>
    public void CheckPuzzlePrizesState()
    {
        if (!GiftCardABTest.Instance.bSwitch || isStartLuckyBubble) return;
        if (!PrizeUnlockABTest.Instance.IsPuzzlePrizesOpen()) return;
        isStartLuckyBubble = true;
        if (root is { } screen) PrizeEntrance.StartLuckyBubbles(screen);
    }

    // ---- task panel -------------------------------------------------------------------------

    /// <summary>Shows the nearest withdrawal task: its description, its progress bar and "progress/need"; hides the panel when none is left.</summary>
    public void WithDrawProgressUpdate()
    {
        if (!GiftCardABTest.Instance.bSwitch) return;
        var task = WithdrawTaskPanel.Current();
        withdrawTask.SetUIActive(task is not null);
        if (task is null) return;
        if (taskTargetWarmText is not null) taskTargetWarmText.Value = task.Description;
        if (taskTargetBtFill is not null) taskTargetBtFill.FillAmount = task.Fill;
        if (taskTargetBtText is not null) taskTargetBtText.Value = task.ProgressText;
    }

    // ---- card look-ups for the level-win dialog ---------------------------------------------

    /// <summary>
    /// The smallest need among the unclaimed cards (no task yet) of <paramref name="goodsType"/>; when
    /// every such card is claimed, the largest need among all cards of that type (0 when there is none).
    /// </summary>
    public static int GetCardCfgMaxNeed(int goodsType)
    {
        var cards = ConfigMgr.Instance.GetAllConfig<CardCfg>().Where(c => c.moneyType == goodsType).ToList();
        var free = GetCardCfgMaxNeed_TaskId0(goodsType);
        if (free is not null) return free.need;
        return cards.Count == 0 ? 0 : cards.Max(c => c.need);
    }

    /// <summary>The unclaimed card (no task yet) of <paramref name="goodsType"/> with the smallest need, or null.</summary>
    public static CardCfg? GetCardCfgMaxNeed_TaskId0(int goodsType)
    {
        CardCfg? best = null;
        foreach (var card in ConfigMgr.Instance.GetAllConfig<CardCfg>())
        {
            if (card.moneyType != goodsType || WithdrawPrefs.Instance.GetWithdrawTask(card.Key).TaskId != -1) continue;
            if (best is null || card.need < best.need) best = card;
        }
        return best;
    }

    // ---- buttons ----------------------------------------------------------------------------

    public void Setting() => UIMgr.GetView<UISetting>().Open();

    public void RestartClick()
    {
        GameMgr.instance?.LoadGame();
        GameMgr.instance?.PlayFullAd("reset", 1, null);
    }

    /// <summary>The withdrawal button and the cash item: the withdrawal view, whose balance follows the cash by its binding.</summary>
    public void WithdrawComponentBt() => WithdrawComponentView.Open();

    /// <summary>The shop, with the cash item drawn above it while it is open.</summary>
    public void ShopClick()
    {
        UIMgr.GetView<UIShop>().Open();
        SetCashHight(true);
    }

    /// <summary>The prize board once the prizes are open, else the unlock dialog with the balance still needed.</summary>
    public void ProzesBt() => PrizeEntrance.Open();

    /// <summary>The task bar toggles its description bubble.</summary>
    public void WClick()
    {
        if (taskTargetWarm is not null) taskTargetWarm.SetActive(!taskTargetWarm.ActiveSelf);
    }

    public override void OnClose() { }

    public override void OnDestroy()
    {
        GameModel.Instance.UnRegisterDataUpdate(this);
        _clock?.Stop();
        _cashShake?.Kill();
    }
}
