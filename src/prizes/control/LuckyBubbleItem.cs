/*
 * Runs one lucky bubble from its appearance to the claim of its piece. Construction takes a pooled
 * object, wires the tap and starts the pop-in and the flight together, each on its own tween. The
 * flight chains one tween per path segment; finishing the last one recycles the bubble and
 * restarts the countdown in PrizesControl. A tap instead leads through the burst to the claim
 * dialog, whose answer grants the piece and restarts that countdown. PrizesControl keeps its
 * reference to the bubble until ResetClock, so no second bubble is created before then.
 */
using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace PrizeGame;

/// <summary>
/// The lucky bubble: it pops in at its start point and flies a randomised five-segment path across
/// the screen in 18 seconds, leaving at the bottom. Tapped, it bursts and offers its piece: the first
/// bubble of a puzzle for free, later ones for a rewarded video.
/// </summary>
public sealed class LuckyBubbleItem
{
    public const string TemplatePath = "UI/PuzzlePrizes/Bubble";
    public const string VideoTab = "puzzle_flybubble";
    public const int TrajectoryCount = 5;
    public const int TrajectoryTime = 18;

    public GameObject? root;
    public Transform parent;
    public Transform? selfTransform;
    public PuzzleInfo goodsInfo;
    /// <summary>
    /// The piece to hand out, set on tap. It differs from goodsInfo only when that is a mystic
    /// puzzle; goodsInfo still carries the gained flag and the id used for the first-bubble check.
    /// </summary>
    public PuzzleInfo? rewardInfo;
    public Image? icon;
    public bool inited;
    public int trajectoryIndex;
    public float diameter;
    /// <summary>
    /// The scale tween: first the pop-in, later the burst.
    /// </summary>
    public Tween? sequence;
    /// <summary>
    /// 0 while frozen, 1 while running. Kept as a field because each later tween, the next segment
    /// or the burst, takes its speed from it when created.
    /// </summary>
    public int timeScale = 1;
    /// <summary>
    /// The tween of the current flight segment, replaced at each turning point.
    /// </summary>
    public Tween? _tweener;

    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _times = Array.Empty<float>();
    private bool _tapped;

    public LuckyBubbleItem(Transform parent, PuzzleInfo goodsInfo)
    {
        this.parent = parent;
        this.goodsInfo = goodsInfo;
        Init();
    }

    private static PrizesModel Model => PrizesModel.Instance;

    /// <summary>The flight's turning points and segment times (for inspection).</summary>
    public IReadOnlyList<Vector3> Points => _points;
    public IReadOnlyList<float> Times => _times;

    /// <summary>
    /// Without a pooled object it stops early: inited stays false and no tween starts. The diameter
    /// has to be known before Show, since the path's margins are computed from it.
    /// </summary>
    public void Init()
    {
        root = ResMgr.Instance.GetObjectFromPool(TemplatePath, parent);
        if (root is null) return;
        selfTransform = root.Transform;
        icon = PuzzleUtils.Find<Image>(root, "icon");
        root.GetComponent<UIButton>()?.OnClick(_ => OnTap());
        diameter = root.RectTransform?.SizeDelta.X ?? 200f;
        if (icon is not null) icon.Sprite = PuzzleUtils.LoadSprite(Model.GetGoodsIconByGoodsId(goodsInfo.GoodsId, false));
        inited = true;
        Show();
    }

    public void Show()
    {
        if (selfTransform is null) return;
        var start = Model.RandomStartPos();
        selfTransform.LocalPosition = start;
        selfTransform.LocalScale = Vector3.Zero;
        sequence = Tweens.Sequence()
            .Append(selfTransform.ScaleTo(1.1f, 0.2f))
            .Append(selfTransform.ScaleTo(1f, 0.05f))
            .SetEase(Ease.OutQuad)
            .SetTimeScale(timeScale);
        var (points, times) = BubbleTrajectory(start);
        PlayBubbleAnimation(points, times);
    }

    /// <summary>
    /// Both arrays need TrajectoryCount elements, matched by index; the flight starts at
    /// trajectoryIndex, which is 0 for a new bubble.
    /// </summary>
    public void PlayBubbleAnimation(Vector3[] points, float[] times)
    {
        _points = points;
        _times = times;
        NextSegment();
    }

    private void NextSegment()
    {
        if (selfTransform is null || trajectoryIndex >= _points.Length) return;
        _tweener = selfTransform.LocalMoveTo(_points[trajectoryIndex], _times[trajectoryIndex])
            .SetEase(Ease.Linear)
            .SetTimeScale(timeScale)
            .OnComplete(() =>
            {
                trajectoryIndex++;
                if (trajectoryIndex < TrajectoryCount) NextSegment();
                else
                {
                    // Not tapped: the bubble has left the screen.
                    DeleteMe();
                    PrizesControl.Instance.ResetClock();
                }
            });
    }

    /// <summary>−1 (fly to the left edge first) for a start right of the centre, else +1.</summary>
    public static int LeftOrRight(Vector3 position) => position.X > 0 ? -1 : 1;

    /// <summary>The screen in interface units.</summary>
    public static Vector2 SceneArea()
    {
        // Pixels divided by the canvas scale: 1080 x 1920 at scale 1.5 gives 720 x 1280. A scale
        // of zero or less counts as 1, which avoids dividing by zero.
        float scale = UIMgr.Instance.CanvasScaleFactor;
        if (scale <= 0) scale = 1f;
        return new Vector2(Screen.Width, Screen.Height) / scale;
    }

    /// <summary>
    /// Picks a value between min and max after insetting them by num1 and num2 diameters. With
    /// −640, 640, 6, 2 and a diameter of 100 the bounds become −40 and 440.
    /// </summary>
    public float RandomPoint(float min, float max, float num1 = 2, float num2 = 2)
    {
        float lo = min + num1 * diameter, hi = max - num2 * diameter;
        return lo + (hi - lo) * PuzzleUtils.Uniform();
    }

    /// <summary>Far edge, top edge, start edge, far edge, out at the bottom; 18 s at constant speed.</summary>
    public (Vector3[] Points, float[] Times) BubbleTrajectory(Vector3 start)
    {
        var (w, h) = (SceneArea().X, SceneArea().Y);
        float d = diameter;
        int side = LeftOrRight(start);
        int s3 = start.X < 0 ? -1 : 1;
        // Side and top points stay half a diameter inside the edge: width 720 and diameter 100
        // give x = ±310. The last point lies half a diameter below the bottom, so at height 1280
        // it is y = −690 and the whole bubble is out of view.
        var points = new[]
        {
            new Vector3(side * (w - d) / 2, RandomPoint(-h / 2, h / 2, 6, 2), 0),
            new Vector3(RandomPoint(-w / 2, w / 2), (h - d) / 2, 0),
            new Vector3(s3 * (w - d) / 2, RandomPoint(-h / 2, h / 2, 7, 2), 0),
            new Vector3(side * (w - d) / 2, RandomPoint(-h / 2, h / 2, 2, 7), 0),
            new Vector3(RandomPoint(-w / 2, w / 2), -(h + d) / 2, 0),
        };
        var lengths = new float[TrajectoryCount];
        float total = 0;
        var from = start;
        for (int i = 0; i < TrajectoryCount; i++)
        {
            lengths[i] = Vector3.Distance(points[i], from);
            total += lengths[i];
            from = points[i];
        }
        var times = new float[TrajectoryCount];
        // Each segment gets its share of the 18 seconds by length: 900 of 3600 units takes 4.5 s.
        // With no distance at all, every segment gets 3.6 s.
        for (int i = 0; i < TrajectoryCount; i++)
            times[i] = total > 0 ? lengths[i] * TrajectoryTime / total : TrajectoryTime / (float)TrajectoryCount;
        return (points, times);
    }

    private void OnTap()
    {
        // The flag is never cleared, so further taps during the burst do nothing.
        if (_tapped || !inited) return;
        _tapped = true;
        // A mystic puzzle is swapped for a drawn piece here; passing its id and amount keeps this
        // very piece from counting towards the progress that sets the odds.
        rewardInfo = Model.IsMysticPuzzle(goodsInfo.GoodsId)
            ? Model.RandomOncePuzzle(goodsInfo.GoodsId, goodsInfo.GoodsNum)
            : goodsInfo;
        Close();
    }

    /// <summary>Bursts (the flight goes on meanwhile), then offers the piece.</summary>
    public void Close()
    {
        if (selfTransform is null) return;
        // Stops a pop-in still under way, which would otherwise animate the same scale as the
        // burst.
        sequence?.Kill();
        sequence = Tweens.Sequence()
            .Append(selfTransform.ScaleTo(1.1f, 0.05f))
            .Append(selfTransform.ScaleTo(0f, 0.2f))
            .SetEase(Ease.InQuart)
            .SetTimeScale(timeScale)
            .OnComplete(OpenClaimDialog);
    }

    public void OpenClaimDialog()
    {
        DeleteMe();
        bool needAds = !Model.IsFirstLuckyBubble(goodsInfo.GoodsId);
        UIMgr.GetView<CongratulationDialog>().Open(rewardInfo ?? goodsInfo, GainPuzzle, needAds, VideoTab);
    }

    /// <summary>
    /// Called with the dialog's outcome. IsGained keeps a repeated success from adding the piece
    /// twice, while the countdown restart and the bubble record also happen when success is false.
    /// </summary>
    public void GainPuzzle(float delay, bool success)
    {
        var reward = rewardInfo ?? goodsInfo;
        if (success && !goodsInfo.IsGained)
        {
            Model.AddGoods2BagList(reward.GoodsId, reward.GoodsNum);
            goodsInfo.IsGained = true;
            Common.AppFace.Instance.Upload("puzzle_flybubble_get", "", Model.GetGoodsNameByGoodsId(reward.GoodsId, true), "", "");
        }
        PrizesControl.Instance.ResetClock();
        Model.AddLuckyBubble(goodsInfo.GoodsId);
    }

    /// <summary>
    /// Kills both tweens before the object returns to the pool, so neither goes on moving or
    /// scaling it there. PrizesControl's reference is left alone; callers clear it through
    /// ResetClock.
    /// </summary>
    public void DeleteMe()
    {
        sequence?.Kill();
        _tweener?.Kill();
        sequence = null;
        _tweener = null;
        trajectoryIndex = 0;
        if (root is not null) ResMgr.Instance.RecycleObject(root);
        inited = false;
    }

    public void PauseBubble()
    {
        timeScale = 0;
        sequence?.SetTimeScale(0);
        _tweener?.SetTimeScale(0);
    }

    public void ResumeBubble()
    {
        timeScale = 1;
        sequence?.SetTimeScale(1);
        _tweener?.SetTimeScale(1);
    }
}
