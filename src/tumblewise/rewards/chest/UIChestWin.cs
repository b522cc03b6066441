using Common.GameCore;
using Engine.Core;
using Engine.UI;
using WithdrawComponent;

namespace Tumblewise.UI;

/// <summary>
/// Every sixth win: two closed chests. The first one tapped opens for free and pays a fresh level-win
/// amount; the second opens after a rewarded video and pays another. The player may leave after the
/// first. Closing goes on to the rank panel, which counts what the chests paid.
/// </summary>
public sealed class UIChestWin : Dialog
{
    public const int ChestCount = 2;

    /// <summary>Game seconds between a chest opening and the buttons coming back.</summary>
    public const float RefreshDelay = 1.7f;

    public GameObject? noBt;
    public GameObject? adBt;
    public GameObject? closeBt;
    public readonly List<ChestWinItem> chestWinItems = new();
    public Text? contentText;
    public Text? noText;
    public RectTransform? noLine;

    private static readonly Engine.Core.Color TipColor = new(0x4A / 255f, 0x54 / 255f, 0x70 / 255f);

    public override string Path => "UI/UIChestWin";

    public override void Init()
    {
        noBt = Find("Panel/NoBt");
        adBt = Find("Panel/AdBt");
        closeBt = Find("Panel/CloseBt");
        contentText = Find<Text>("Panel/ContentText");
        noText = Find<Text>("Panel/NoBt/Text");
        noLine = Find<RectTransform>("Panel/NoBt/Image");
        chestWinItems.Clear();
        for (int i = 0; i < ChestCount; i++)
        {
            if (Find($"Panel/Item ({i})") is not { } node) continue;
            var item = new ChestWinItem(this, node);
            chestWinItems.Add(item);
            node.GetComponent<UIButton>()?.OnClick(_ => Tap(item));
        }
        Find<UIButton>("Panel/AdBt")?.OnClick(_ => VideoButton());
        Find<UIButton>("Panel/NoBt")?.OnClick(_ => Close());
        Find<UIButton>("Panel/CloseBt")?.OnClick(_ => Close());
    }

    public override void OnShow()
    {
        closeBt?.SetActive(false);
        adBt?.SetActive(false);
        noBt?.SetActive(false);
        contentText?.GameObject.SetActive(true);
        foreach (var item in chestWinItems) item.Init();
        GameManager.chestReward = 0f;
        RefreshTexts();
    }

    public override void OnLanguage() => RefreshTexts();

    /// <summary>Chests open now.</summary>
    public int OpenCount => chestWinItems.Count(c => c.isOpen);

    private void RefreshTexts()
    {
        if (contentText is not null)
        {
            bool any = OpenCount > 0;
            contentText.Value = LanguageMgr.Instance.GetWord(any ? "Continue" : "Tap_chest");
            // "Continue" sits on the close button; the tap hint sits on the panel.
            contentText.Color = any ? Engine.Core.Color.White : TipColor;
        }
        if (noText is not null)
        {
            noText.Value = LanguageMgr.Instance.GetWord("no_think");
            if (noLine is not null) noLine.SizeDelta = new System.Numerics.Vector2(noText.PreferredWidth, 5f);
        }
    }

    /// <summary>A tap on a chest: the first opens free, the second asks for a video, an open one does nothing.</summary>
    public void Tap(ChestWinItem item)
    {
        if (item.isOpen) return;
        int open = OpenCount;
        if (open == 0) Pay(item);
        else if (open == 1) VideoButton();
    }

    /// <summary>The video button: after a watched video the first closed chest pays.</summary>
    public void VideoButton()
    {
        GameMgr.instance?.WatchVideo((watched, _) =>
        {
            if (!watched || !HasNode || !gameObject!.ActiveSelf) return;
            var next = chestWinItems.FirstOrDefault(c => !c.isOpen);
            if (next is not null) Pay(next);
        }, "");
    }

    private void Pay(ChestWinItem item)
    {
        var (reward, _, text, _) = UIWinLevel.GetReward(GoodsType.Cash, true);
        item.Reward(text, GoodsType.Cash);
        var prefs = GamePrefs.Instance;
        prefs.CashCount = Money.Add(prefs.CashCount, reward);
        GameManager.chestReward = Money.Add(GameManager.chestReward, reward);
        adBt?.SetActive(false);
        noBt?.SetActive(false);
        contentText?.GameObject.SetActive(false);
        WaitForSeconds(RefreshDelay, () =>
        {
            if (!HasNode || !gameObject!.ActiveSelf) return;
            RefreshButtons();
            RefreshTexts();
            GameModel.Instance.DataUpdate(0);
        });
    }

    private void RefreshButtons()
    {
        int k = OpenCount;
        if (k == 1)
        {
            adBt?.SetActive(true);
            noBt?.SetActive(true);
            contentText?.GameObject.SetActive(false);
            return;
        }
        adBt?.SetActive(false);
        noBt?.SetActive(false);
        contentText?.GameObject.SetActive(true);
        if (k >= 2) closeBt?.SetActive(true);
    }

    public override void AfterClose()
    {
        base.AfterClose();
        GameManager.instance?.CloseUIChestWin();
    }

    public override void OnClose() { }
    public override void OnDestroy() { }
}
