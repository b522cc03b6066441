using System.Collections;
using Common.GameCore;
using Engine.Core;
using EngineTime = Engine.Time.Time;

namespace PrizeGame;

/// <summary>
/// Times the lucky bubbles over the level screen and owns the one on screen. A bubble freezes while
/// a dialog or an advert covers the screen and flies on when it is gone.
/// </summary>
public sealed class PrizesControl : BaseControl<PrizesControl>
{
    static PrizesControl() => Singletons.Register(() => AdvertShowing = null);

    public const int DuraTion = 180;

    public LuckyBubbleItem? BubbleItem;
    public Clocker? _clocker;
    public Transform? parent;
    public int duration = DuraTion;
    public DateTime initTime;
    public bool isPause;

    /// <summary>Whether an advert covers the game; the game sets it (the prize component cannot see the host).</summary>
    public static Func<bool>? AdvertShowing { get => s_advertShowing.Value; set => s_advertShowing.Value = value; }
    private static readonly WorldLocal<Func<bool>?> s_advertShowing = new();

    // Views on these layers sit over the level screen: a bubble under them is frozen.
    private static readonly EViewType[] CoveringLayers =
    {
        EViewType.SubDialog, EViewType.Middle, EViewType.Dialog, EViewType.Guide, EViewType.Transition, EViewType.Other,
    };

    public PrizesModel model => PrizesModel.Instance;

    protected override void Init()
    {
        model.ReadPuzzlePrizesModel();
        _clocker = new Clocker(UIMgr.Instance);
        initTime = EngineTime.LocalNow;
        StartCoroutine(WatchCover());
    }

    /// <summary>
    /// Starts the bubbles over <paramref name="parent"/> every <paramref name="time"/> seconds. With
    /// option 2 a game running long enough gets a bubble at once, cutting a running countdown short.
    /// </summary>
    public void StartLuckyBubble(Transform parent, int time = DuraTion, int Option = 1)
    {
        this.parent = parent;
        duration = time;
        bool oldEnough = (EngineTime.LocalNow - initTime).TotalSeconds >= time;
        bool counting = _clocker?.IsClocking == true;
        if (oldEnough && (Option == 2 || !counting) && BubbleItem is null)
        {
            CreateBubble(parent);
            return;
        }
        if (!counting) _clocker?.StartRealTimeClocker(OnClocking, duration);
    }

    public void OnClocking(int left)
    {
        if (left <= 0 && parent is not null) CreateBubble(parent);
    }

    public void CreateBubble(Transform parent)
    {
        this.parent = parent;
        if (BubbleItem is not null) return;
        _clocker?.StopClocker();
        var piece = model.RandomOncePuzzle();
        model.bubbleInfo = piece;
        BubbleItem = new LuckyBubbleItem(parent, piece);
        if (isPause) BubbleItem.PauseBubble();
    }

    /// <summary>Forgets the bubble and counts the full interval again.</summary>
    public void ResetClock()
    {
        BubbleItem = null;
        _clocker?.StopClocker();
        _clocker?.StartRealTimeClocker(OnClocking, duration);
    }

    public void PauseGame()
    {
        isPause = true;
        BubbleItem?.PauseBubble();
    }

    public void ResumeGame()
    {
        isPause = false;
        BubbleItem?.ResumeBubble();
    }

    public bool IsPause() => isPause;

    /// <summary>Whether a dialog or an advert is over the level screen now.</summary>
    public static bool IsCovered()
    {
        if (AdvertShowing?.Invoke() == true) return true;
        if (UIMgr.InstanceOrNull is not { } ui) return false;
        foreach (var layer in CoveringLayers)
            if (ui.GetLast(layer) is not null) return true;
        return false;
    }

    // Every frame: a bubble on screen freezes while something covers the screen and flies on after.
    private IEnumerator WatchCover()
    {
        while (true)
        {
            bool covered = BubbleItem is not null && IsCovered();
            if (covered && !isPause) PauseGame();
            else if (!covered && isPause) ResumeGame();
            yield return null;
        }
    }
}
