using System.Globalization;
using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Rendering;

namespace Tumblewise;

/// <summary>
/// The bottle under the maze: collects the balls that fall in (each becomes its child, so the
/// balls inside are the child count minus its six own children), shows them against the target,
/// and decides the level in the first frame with a ball inside and no multiplied ball in flight:
/// won at the target or above, lost below it.
/// </summary>
public sealed class FillTriger : Behaviour
{
    /// <summary>The bottle's own children: five from its template and the model made at start.</summary>
    public const int OwnChildren = 6;

    public int targetCount;
    public int curCount;

    /// <summary>At least one ball has entered.</summary>
    public bool isFillTrig;

    /// <summary>The level has been decided.</summary>
    public bool isFilReach;

    /// <summary>The bottle has held twice its target (the one-time push is given).</summary>
    public bool isFull1;

    public static FillTriger? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<FillTriger?> instanceLocal = new();

    /// <summary>A flash shown for 0.1 s when a ball enters.</summary>
    public GameObject? whiteShadingObject;

    public ParticleBurst? ballFillEffect;

    /// <summary>The point the bottle follows.</summary>
    public Transform? l;

    /// <summary>A body inside the bottle pushed up once at twice the target.</summary>
    public Rigidbody? goods;

    /// <summary>Shows the fill through its state "Weigh".</summary>
    public FillAnimator? animator;

    /// <summary>The model of the current bottle skin.</summary>
    public GameObject? bottleObj;

    public bool isInit;
    public UIGame? uIGame;

    protected override void Awake()
    {
        if (instance is null || !IsAlive(instance)) instance = this;
        // Balls at rest leave the physics for the heap (they stay children, so the count holds).
        if (GetComponent<SettledHeap>() is null) GameObject.AddComponent<SettledHeap>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start() => RefreshBottle();

    /// <summary>Replaces the bottle model with the template of the stored bottle skin.</summary>
    public void RefreshBottle()
    {
        if (bottleObj is not null && IsAlive(bottleObj))
        {
            // Out of the bottle at once, so the count of balls inside never sees two models.
            bottleObj.SetActive(false);
            bottleObj.Transform.SetParent(null, worldPositionStays: false);
            Destroy(bottleObj);
        }
        string path = "BottlePrefab/Bottle" + GamePrefs.Instance.ShopBottleItemUse_id.ToString(CultureInfo.InvariantCulture);
        var template = ResMgr.Instance.LoadTemplate(path);
        if (template is null)
        {
            Log.Error("Level", $"bottle template '{path}' is missing; an empty model keeps the count right");
            bottleObj = new GameObject("Bottle");
            bottleObj.Transform.SetParent(Transform, worldPositionStays: false);
            return;
        }
        bottleObj = GameObject.Instantiate(template, Transform);
        bottleObj.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Arms the bottle with the level's target.</summary>
    public void Init(int targetCount)
    {
        if (animator is not null) animator.speed = 0f;
        this.targetCount = targetCount;
        uIGame ??= GameManager.instance?.uIGame;
        uIGame?.SetFinalBalScore(targetCount);
        curCount = Transform.ChildCount - OwnChildren;
        uIGame?.SetBallScore(curCount);
        isInit = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var ball = other.GameObject;
        if (!BallRules.IsBall(ball)) return;
        isFillTrig = true;
        ball.Transform.SetParent(Transform);
        GameManager.instance?.newBalList.Remove(ball);
        Flash();
        if (SoundManager.instance is { } sound && IsAlive(sound)) sound.playMySound(sound.ballTouch);
        if (curCount > 20 && Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(true);
    }

    /// <summary>The burst and the flash of a ball dropping in; the flash stays lit until <see cref="FlashSeconds"/> after the last ball.</summary>
    private void Flash()
    {
        ballFillEffect?.Play();
        whiteShadingObject?.SetActive(true);
        _flashOffAt = Engine.Time.Time.GameTime + FlashSeconds;
    }

    public const float FlashSeconds = 0.1f;

    private double _flashOffAt = double.NaN;

    protected override void Update()
    {
        if (Engine.Time.Time.GameTime >= _flashOffAt)
        {
            _flashOffAt = double.NaN;
            whiteShadingObject?.SetActive(false);
        }
        if (!isInit) return;
        curCount = Transform.ChildCount - OwnChildren;
        if (l is not null)
        {
            var at = Transform.Position;
            var next = Vector3.Lerp(at, l.Position, Math.Min(1f, Engine.Time.Time.DeltaTime * 15f));
            // Once arrived the bottle stays put, so its balls are not moved again every frame.
            if (next != at) Transform.Position = next;
        }

        if (isFillTrig)
        {
            uIGame?.SetBallScore(curCount);
            var gm = GameManager.instance;
            bool inFlight = gm is not null && gm.newBalList.Count > 0;
            if (!inFlight && !isFilReach)
            {
                isFilReach = true;
                if (curCount >= targetCount)
                {
                    gm?.particleComplete();
                    gm?.LevelCompleted();
                    MakeChildActive();
                }
                else
                {
                    gm?.LevelFailed();
                }
            }
        }

        float f = targetCount > 0 ? curCount / (2f * targetCount) : (curCount > 0 ? 1f : 0f);
        f = Math.Clamp(f, 0f, 1f);
        if (f >= 1f && !isFull1)
        {
            isFull1 = true;
            goods?.AddForce(new Vector3(0f, 100f, 0f));
        }
        animator?.Play("Weigh", 0, f);
    }

    /// <summary>Switches on every child of child 0 (the win decoration).</summary>
    public void MakeChildActive()
    {
        if (Transform.ChildCount == 0) return;
        foreach (var child in Transform.GetChild(0).Children) child.GameObject.SetActive(true);
    }
}
