using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace PrizeGame;

/// <summary>
/// One of the board's six bubbles: it pops in, bobs up and down for ever, and gives its piece for a
/// rewarded video; a collected bubble shrinks away and comes back with a new piece.
/// </summary>
public sealed class BubbleItem
{
    public const string VideoTab = "puzzle_6bubble";
    public const float BobHeight = 10f;
    public const float BobTime = 2.5f;

    public GameObject root;
    public GameObject? puzzle;
    public Image? icon;
    public bool inited;
    public PuzzleInfo? goodsInfo;
    public PuzzleInfo? rewardInfo;
    public int index;
    public Vector3 startPos;
    public int flag = 1;
    public PuzzlePrizesView parent;
    public bool isPlaying;

    // Scale and bob run side by side; each is killed by its own id, never by the shared transform.
    private readonly object _scaleId = new();
    private readonly object _bobId = new();
    private bool _busy;

    public BubbleItem(GameObject root, PuzzlePrizesView parent, PuzzleInfo? goodsInfo = null)
    {
        this.root = root;
        this.parent = parent;
        this.goodsInfo = goodsInfo;
        Init();
    }

    private static PrizesModel Model => PrizesModel.Instance;

    public void Init()
    {
        puzzle = PuzzleUtils.Find(root, "Image");
        icon = PuzzleUtils.Find<Image>(root, "icon");
        PuzzleUtils.Find<UIButton>(root, "btn_collect")?.OnClick(_ => Collect());
        startPos = root.Transform.LocalPosition;
        inited = true;
    }

    public void Show()
    {
        var t = root.Transform;
        Tweens.Kill(_scaleId);
        t.LocalScale = Vector3.Zero;
        Tweens.Sequence().SetId(_scaleId)
            .Append(t.ScaleTo(1.1f, 0.2f))
            .Append(t.ScaleTo(1f, 0.05f))
            .SetEase(Ease.OutQuad)
            .OnComplete(PlayAnimation);
        if (PuzzleUtils.Find<Text>(root, "btn_collect/Text") is { } label) label.Value = PuzzleUtils.GetMessage(3);
    }

    /// <summary>Starts the endless bob (once; later calls leave it running).</summary>
    public void PlayAnimation()
    {
        if (isPlaying) return;
        isPlaying = true;
        float wait = 0.1f + 0.9f * PuzzleUtils.Uniform();
        Tweens.DelayedCall(wait, Bob).SetId(_bobId);
    }

    private void Bob()
    {
        if (!EngineObject.IsAlive(root)) return;
        var t = root.Transform;
        t.LocalMoveYTo(startPos.Y + flag * BobHeight, BobTime).SetEase(Ease.InQuad).SetId(_bobId).OnComplete(() =>
        {
            flag = -flag;
            Bob();
        });
    }

    public void Close(float delay)
    {
        var t = root.Transform;
        Tweens.Kill(_scaleId);
        var sequence = Tweens.Sequence().SetId(_scaleId);
        if (delay > 0) sequence.AppendInterval(delay);
        sequence.Append(t.ScaleTo(1.1f, 0.05f))
            .Append(t.ScaleTo(0f, 0.2f))
            .SetEase(Ease.InQuart)
            .OnComplete(RandomNewPuzzle);
    }

    public void SetActive(bool flag) => root.SetActive(flag);

    public void UpdateItem(PuzzleInfo? info, int index, bool play = false)
    {
        if (info is null || !inited) return;
        if (play) Show();
        goodsInfo = info;
        this.index = index;
        _busy = false;
        UIMgr.SetActive(puzzle, !Model.IsMysticPuzzle(info.GoodsId));
        if (icon is not null) icon.Sprite = PuzzleUtils.LoadSprite(Model.GetGoodsIconByGoodsId(info.GoodsId, false));
    }

    /// <summary>The collect button: a rewarded video, then the congratulation dialog for the (revealed) piece.</summary>
    public void Collect()
    {
        if (parent.isTurning || _busy || goodsInfo is null || goodsInfo.IsGained) return;
        _busy = true;
        Common.AppFace.Instance.WatchVideo(ok =>
        {
            if (!ok || goodsInfo is not { } shown)
            {
                _busy = false;
                return;
            }
            rewardInfo = Model.IsMysticPuzzle(shown.GoodsId)
                ? Model.RandomOncePuzzle(shown.GoodsId, shown.GoodsNum)
                : shown;
            UIMgr.GetView<CongratulationDialog>().Open(rewardInfo, GainPuzzle, needAds: false, tab: "");
        }, VideoTab, "");
    }

    public void GainPuzzle(float delay, bool success)
    {
        if (!success)
        {
            _busy = false;
            return;
        }
        if (goodsInfo is not null && rewardInfo is not null && !goodsInfo.IsGained)
        {
            Model.AddGoods2BagList(rewardInfo.GoodsId, rewardInfo.GoodsNum);
            goodsInfo.IsGained = true;
            UpdateItem(goodsInfo, index, false);
            _busy = true;
            Common.AppFace.Instance.Upload("puzzle_6bubble_get", "", Model.GetGoodsNameByGoodsId(rewardInfo.GoodsId, true), "", "");
        }
        Close(delay);
    }

    /// <summary>Puts a freshly drawn piece in this bubble's place of the board.</summary>
    public void RandomNewPuzzle()
    {
        var piece = Model.RandomOncePuzzle();
        var list = Model.bubbleInfos;
        if (index >= 0 && index < list.Count) list[index] = piece;
        UpdateItem(piece, index, true);
    }

    /// <summary>Stops the bubble's animations (the board is going away).</summary>
    public void Stop()
    {
        Tweens.Kill(_scaleId);
        Tweens.Kill(_bobId);
        isPlaying = false;
    }
}
