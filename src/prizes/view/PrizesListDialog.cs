/*
 * Shows how much of one goods id the player holds against what its PuzzleCfg row needs, and pays
 * out once the bar is full. Open stores the id before the base Open, because Row and OnShow look
 * everything up by it. OnShow fills the bar and pairs dot i with picture i. GotoNextByIndex then
 * moves the page, whether a dot's listener, GotoNext or OnShow asks for it, so that index, the lit
 * dot and the strip stay in step. rateNum decides whether Claim may run.
 */
using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace PrizeGame;

/// <summary>
/// One puzzle's prize pictures as a strip the player swipes or pages with the dots, its fill bar,
/// and the claim of a complete puzzle. Dots and pictures are made once and reused between openings.
/// </summary>
public sealed class PrizesListDialog : Dialog
{
    public const float SlideTime = 0.5f;

    public Text? lb_rate;
    public Text? name;
    public Text? lb_type;
    public Image? progress;
    public GameObject? pointItem;
    public GameObject? iconItem;
    public GameObject? btn_claim;
    public Transform? pointContent;
    public RectTransform? iconContent;
    public int goodsId;
    public int index;
    public readonly List<GameObject> iconItems = new();
    public readonly List<PointItem> pointItems = new();
    /// <summary>
    /// Width of the picture template, used as the step between pictures: at 300, picture 2 sits at
    /// x 600 and the strip moves to -600 to show it. It is 0 when the template is not found.
    /// </summary>
    public float startPosX;
    /// <summary>
    /// The strip's own height on the screen as first laid out, kept when the strip is placed
    /// without a slide.
    /// </summary>
    public float startPosY;
    /// <summary>
    /// Filled share of the puzzle, from 0 to 1, set by setProgress; Claim does nothing below 1.
    /// </summary>
    public float rateNum;

    public override string Path => "UI/PuzzlePrizes/PrizesListDialog";

    private static PrizesModel Model => PrizesModel.Instance;

    /// <summary>
    /// Looked up again on each read from the current goodsId, and null when that id has no row, so
    /// callers check it.
    /// </summary>
    private PuzzleCfg? Row => ConfigMgr.Instance.GetConfig<PuzzleCfg>(goodsId);

    /// <summary>The number of pictures of the puzzle shown.</summary>
    public int PictureCount => Row?.showPaths?.Length ?? 0;

    public void Open(int goodsId)
    {
        this.goodsId = goodsId;
        Open();
    }

    public override void Init()
    {
        Find<UIButton>("Panel/btn_close")?.OnClick(_ => Close());
        lb_rate = Find<Text>("Panel/progress/Text");
        name = Find<Text>("Panel/des");
        lb_type = Find<Text>("Panel/lb_type");
        progress = Find<Image>("Panel/progress/Image");
        pointItem = Find("Panel/point");
        iconItem = Find("Panel/Scroll View/Viewport/item");
        btn_claim = Find("Panel/btn_claim");
        pointContent = Find<Transform>("Panel/points");
        iconContent = Find<RectTransform>("Panel/Scroll View/Viewport/Content");
        // The two templates stay hidden; OnShow switches on the copies made from them.
        UIMgr.SetActive(pointItem, false);
        UIMgr.SetActive(iconItem, false);
        startPosX = iconItem?.RectTransform?.SizeDelta.X ?? 0f;
        startPosY = iconContent?.AnchoredPosition.Y ?? 0f;
        btn_claim?.GetComponent<UIButton>()?.OnClick(_ => Claim());
    }

    public override void OnLanguage()
    {
        if (Find<Text>(btn_claim, "Text") is { } t) t.Value = PuzzleUtils.GetMessage(4);
    }

    public override void OnShow()
    {
        var row = Row;
        // Without a row nothing is redrawn: texts, bar and pictures keep what they held before.
        if (row is null)
        {
            Engine.Diagnostics.Log.Error(LogChannel, $"PrizesListDialog: goods {goodsId} has no PuzzleCfg row");
            return;
        }
        if (name is not null) name.Value = Model.GetGoodsNameByGoodsId(goodsId, true);
        if (lb_type is not null) lb_type.Value = PuzzleUtils.GetMessage(row.title);
        setProgress(Model.GetGoodsNumByGoodsId(goodsId), row.param1);

        var paths = row.showPaths ?? Array.Empty<string>();
        // Covers both the new pictures and the dots left from earlier openings. With 5 dots and 3
        // paths, pairs 0 to 2 are refilled and 3 and 4 are hidden; with 3 dots and 5 paths, two
        // pairs are added.
        int count = Math.Max(paths.Length, pointItems.Count);
        for (int i = 0; i < count; i++)
        {
            if (i < paths.Length)
            {
                var dot = i < pointItems.Count ? pointItems[i] : NewDot();
                var picture = i < iconItems.Count ? iconItems[i] : NewPicture(i);
                // A template or container that was not found ends the loop, since later copies
                // would fail in the same way.
                if (dot is null || picture is null) break;
                if (Find<Image>(picture, "Image") is { } image)
                {
                    image.Sprite = PuzzleUtils.LoadSprite(paths[i]);
                    image.SetNativeSize();
                }
                dot.SetIndex(i);
                dot.SetActive(true);
                picture.SetActive(true);
            }
            else
            {
                if (i < pointItems.Count) pointItems[i].SetActive(false);
                if (i < iconItems.Count) iconItems[i].SetActive(false);
            }
        }
        index = 0;
        // The init flag gets the call past the same-index test, so the strip jumps back to the
        // first picture without a slide.
        if (pointItems.Count > 0) GotoNextByIndex(0, init: true);
    }

    private PointItem? NewDot()
    {
        if (pointItem is null || pointContent is null) return null;
        var copy = GameObject.Instantiate(pointItem, pointContent);
        var dot = new PointItem(copy, this);
        pointItems.Add(dot);
        return dot;
    }

    private GameObject? NewPicture(int i)
    {
        if (iconItem is null || iconContent is null) return null;
        var copy = GameObject.Instantiate(iconItem, iconContent);
        // Placed once only: a reused picture keeps its list position, and so its x.
        if (copy.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(startPosX * i, 0);
        iconItems.Add(copy);
        return copy;
    }

    public void setProgress(float have, float need)
    {
        // A need of 0 or less gives 0, which also hides the claim button; 30 held of 20 is capped
        // at 1.
        rateNum = need > 0 ? Math.Clamp(have / need, 0f, 1f) : 0f;
        if (progress is not null) progress.FillAmount = rateNum;
        if (lb_rate is not null) lb_rate.Value = PuzzleUtils.FormatRate(have, need);
        UIMgr.SetActive(btn_claim, rateNum >= 1f);
    }

    /// <summary>
    /// At either end the range check in GotoNextByIndex drops the step, so the strip does not wrap
    /// round.
    /// </summary>
    public void GotoNext(bool isLeft = true) => GotoNextByIndex(isLeft ? index + 1 : index - 1);

    /// <summary>Shows picture <paramref name="i"/>: its dot on, the strip slid to it (at once when <paramref name="init"/>).</summary>
    public void GotoNextByIndex(int i, bool init = false)
    {
        if (i < 0 || i >= PictureCount) return;
        if (i == index && !init) return;
        // Set before the dot goes on: the dot's listener calls back here with the same index and
        // must stop at the test above, not start a slide of its own.
        index = i;
        if (i < pointItems.Count) pointItems[i].IsOn();
        if (iconContent is null) return;
        // A slide still running would go on pulling the strip towards its old target.
        Tweens.Kill(iconContent);
        float x = -startPosX * i;
        if (init) iconContent.AnchoredPosition = new Vector2(x, startPosY);
        else iconContent.AnchorPosXTo(x, SlideTime).SetEase(Ease.OutQuad);
    }

    public void Claim()
    {
        var row = Row;
        if (row is null || rateNum < 1f) return;
        Model.GiveOutRewards(goodsId, row.rewardNum, row.param1);
        // The amount is read again after the payout, so the bar and the button follow what the
        // model holds now.
        setProgress(Model.GetGoodsNumByGoodsId(goodsId), row.param1);
    }

    public override void OnClose()
    {
        if (iconContent is not null) Tweens.Kill(iconContent);
    }

    public override void OnBack() => Close();

    public override void OnDestroy()
    {
        foreach (var dot in pointItems) dot.DeleteMe();
        foreach (var picture in iconItems) EngineObject.Destroy(picture);
        // With the lists empty, no destroyed copy can be picked up for reuse.
        pointItems.Clear();
        iconItems.Clear();
    }
}
