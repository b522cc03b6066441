using Common.GameCore;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace PrizeGame;

/// <summary>
/// A won piece with its puzzle's fill bar: the player takes it (at once, or for a rewarded video) or
/// declines it. Taking hands the piece to the caller's award routine, then fills the bar from the
/// old amount to the new one in half a second and closes.
/// </summary>
public sealed class CongratulationDialog : Dialog
{
    public const int ClaimKey = 0;
    public const int ClaimAdKey = 1;

    public Text? lb_rate;
    public Text? name;
    public Image? progress;
    public Image? icon;
    public GameObject? btn_claim;
    public GameObject? btn_claim_ad;
    public GameObject? btn_thanks;
    public PuzzleInfo? puzzleInfo;
    public bool needADs;

    /// <summary>The caller's award routine: (delay before its own closing animations, success).</summary>
    public Action<float, bool>? callBack;

    public string tab = "";
    public float duration = 0.5f;

    // A claim or a decline is under way: the buttons answer once per opening.
    private bool _answered;
    private bool _watching;

    /// <summary>Whether this opening has been answered (taken or declined); the buttons do nothing more.</summary>
    public bool IsAnswered => _answered;

    public override string Path => "UI/PuzzlePrizes/CongratulationDialog";
    public override EViewType ViewType => EViewType.Middle;
    public override int order => 20;

    private static PrizesModel Model => PrizesModel.Instance;

    public void Open(PuzzleInfo info, Action<float, bool>? callback, bool needAds = true, string tab = "")
    {
        puzzleInfo = info;
        callBack = callback;
        needADs = needAds;
        this.tab = tab;
        Open();
    }

    public override void Init()
    {
        lb_rate = Find<Text>("Panel/progress/Text");
        name = Find<Text>("Panel/name");
        progress = Find<Image>("Panel/progress/Image");
        icon = Find<Image>("Panel/icon");
        btn_claim = Find("Panel/btn_claim");
        btn_claim_ad = Find("Panel/btn_claim_ad");
        btn_thanks = Find("Panel/btn_thanks");
        btn_claim?.GetComponent<UIButton>()?.OnClick(OnClaim);
        btn_claim_ad?.GetComponent<UIButton>()?.OnClick(OnClaim);
        btn_thanks?.GetComponent<UIButton>()?.OnClick(_ => Decline());
    }

    public override void OnLanguage()
    {
        string claim = PuzzleUtils.GetMessage(4);
        SetText(btn_claim, "Text", claim);
        SetText(btn_claim_ad, "Text", claim);
        if (btn_thanks?.GetComponent<Text>() is { } thanks) thanks.Value = PuzzleUtils.GetMessage(5);
        if (Find<Text>(gameObject, "Panel/ribbon/Text", true) is { } title) title.Value = PuzzleUtils.GetMessage(6);
    }

    public override void OnShow()
    {
        _answered = false;
        _watching = false;
        if (puzzleInfo is null) return;
        int goods = puzzleInfo.GoodsId;
        if (name is not null) name.Value = Model.GetGoodsNameByGoodsId(goods, true);
        setProgress(Model.GetGoodsNumByGoodsId(goods), Target(goods), true);
        if (icon is not null) icon.Sprite = PuzzleUtils.LoadSprite(Model.GetGoodsIconByGoodsId(goods, true));
        if (Find<Text>(gameObject, "Panel/amount/Text", true) is { } amount)
            amount.Value = "+" + puzzleInfo.GoodsNum.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
        UIMgr.SetActive(btn_claim, !needADs);
        UIMgr.SetActive(btn_claim_ad, needADs);
        UIMgr.SetActive(btn_thanks, needADs);
    }

    public void OnClaim(UIButton button)
    {
        if (_answered || _watching || puzzleInfo is null) return;
        if (button.Key == ClaimAdKey)
        {
            _watching = true;
            Common.AppFace.Instance.WatchVideo(ok =>
            {
                _watching = false;
                if (ok) TakePiece();
            }, tab, "");
            return;
        }
        TakePiece();
    }

    private void TakePiece()
    {
        if (_answered || puzzleInfo is null) return;
        _answered = true;
        callBack?.Invoke(duration, true);
        int goods = puzzleInfo.GoodsId;
        setProgress(Model.GetGoodsNumByGoodsId(goods), Target(goods), false);
    }

    public void Decline()
    {
        if (_answered || _watching) return;
        _answered = true;
        NoticeCenter.Instance.SentNotification((int)ENotice.PassPuzzleReward);
        callBack?.Invoke(0f, false);
        Close();
    }

    /// <summary>Shows have/need; at once when <paramref name="init"/>, else animated, closing the dialog when the fill arrives.</summary>
    public void setProgress(float have, float need, bool init)
    {
        if (lb_rate is not null) lb_rate.Value = PuzzleUtils.FormatRate(have, need);
        float rate = need > 0 ? Math.Clamp(have / need, 0f, 1f) : 0f;
        if (progress is null)
        {
            if (!init) Close();
            return;
        }
        Tweens.Kill(progress);
        if (init)
        {
            progress.FillAmount = rate;
            return;
        }
        progress.FillTo(rate, duration).OnComplete(Close);
    }

    private static float Target(int goods) => ConfigMgr.Instance.GetConfig<PuzzleCfg>(goods)?.param1 ?? 0;

    private void SetText(GameObject? node, string path, string value)
    {
        if (Find<Text>(node, path) is { } t) t.Value = value;
    }

    public override void OnClose()
    {
        if (progress is not null) Tweens.Kill(progress);
    }

    public override void OnDestroy() { }
}
