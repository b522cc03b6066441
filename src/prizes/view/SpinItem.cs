using System.Collections;
using Common.GameCore;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace PrizeGame;

/// <summary>One slot of the prize wheel: a piece with its name, and a mark once it has been won.</summary>
public sealed class SpinItem
{
    public GameObject root;
    public GameObject? choice;
    public Image? icon;
    public Text? name;
    public bool inited;
    public PuzzleInfo? goodsInfo;
    public PuzzleInfo? rewardInfo;
    public PuzzlePrizesView parent;

    private readonly object _scaleId = new();

    public SpinItem(GameObject root, PuzzlePrizesView parent)
    {
        this.root = root;
        this.parent = parent;
        Init();
    }

    private static PrizesModel Model => PrizesModel.Instance;

    public void Init()
    {
        choice = PuzzleUtils.Find(root, "choice");
        icon = PuzzleUtils.Find<Image>(root, "icon");
        name = PuzzleUtils.Find<Text>(root, "name");
        inited = true;
    }

    public void Show()
    {
        var t = root.Transform;
        Tweens.Kill(_scaleId);
        t.LocalScale = System.Numerics.Vector3.Zero;
        Tweens.Sequence().SetId(_scaleId)
            .Append(t.ScaleTo(1.1f, 0.2f))
            .Append(t.ScaleTo(1f, 0.1f))
            .SetEase(Ease.OutQuad);
    }

    public void SetActive(bool flag) => root.SetActive(flag);

    public void UpdateItem(PuzzleInfo? info, bool play = false)
    {
        goodsInfo = info;
        if (info is null || !inited) return;
        UIMgr.SetActive(choice, info.IsGained);
        if (name is not null) name.Value = Model.GetGoodsNameByGoodsId(info.GoodsId, false);
        if (icon is not null) icon.Sprite = PuzzleUtils.LoadSprite(Model.GetGoodsIconByGoodsId(info.GoodsId, false));
        if (play) Show();
    }

    /// <summary>The wheel stopped here: the (revealed) piece goes to the congratulation dialog.</summary>
    public void SetSelected()
    {
        if (goodsInfo is null)
        {
            parent.FinishSpin();
            return;
        }
        rewardInfo = Model.IsMysticPuzzle(goodsInfo.GoodsId)
            ? Model.RandomOncePuzzle(goodsInfo.GoodsId, goodsInfo.GoodsNum)
            : goodsInfo;
        UIMgr.GetView<CongratulationDialog>().Open(rewardInfo, GainPuzzle, needAds: false, tab: "");
    }

    public void GainPuzzle(float delay, bool success)
    {
        if (goodsInfo is null || rewardInfo is null || goodsInfo.IsGained) return;
        if (!success)
        {
            // A declined slot stays on the wheel to be won later; the wheel is free again.
            parent.ReturnSlot(this);
            UIMgr.Instance.StartCoroutine(PlayAnimation(delay));
            return;
        }
        Model.AddGoods2BagList(rewardInfo.GoodsId, rewardInfo.GoodsNum);
        goodsInfo.IsGained = true;
        UpdateItem(goodsInfo, false);
        UIMgr.Instance.StartCoroutine(PlayAnimation(delay));
        Common.AppFace.Instance.Upload("puzzle_spin_get", "", Model.GetGoodsNameByGoodsId(rewardInfo.GoodsId, true), "", "");
    }

    public IEnumerator PlayAnimation(float delay)
    {
        yield return new Engine.Routines.WaitForSeconds(delay + 0.5f);
        parent.FinishSpin();
    }
}
