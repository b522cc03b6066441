/*
 * Runs the board's puzzles, bubbles and wheel, and the cool-down on redrawing the wheel. Init
 * finds the nodes and builds the item objects; each OnShow refills them from the model and resumes
 * the cool-down. A spin goes from ClickSpin through the video to StartSpin, which turns the wheel
 * and selects the slot, and ends in FinishSpin. Between those two isTurning is true, which blocks
 * leaving, redrawing, another spin and the bubbles' collect button. spinRemainIds holds the slots
 * still to be won; when FinishSpin finds it empty, a new wheel is drawn.
 */
using System.Globalization;
using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace PrizeGame;

/// <summary>
/// The prize board: every puzzle with its fill bar, six bubbles whose pieces cost a rewarded video
/// each, and a six-slot wheel that turns to a slot not yet won for a rewarded video. The wheel can
/// be redrawn once an hour; the cool-down runs on the view manager, so it goes on while the board
/// is closed, and its stored seconds carry it over a restart.
/// </summary>
public sealed class PuzzlePrizesView : FullView
{
    /// <summary>
    /// Degrees between neighbouring slots: six slots of 60 make the full 360.
    /// </summary>
    public const int Spin_Rotate = 60;
    public const float SpinTime = 3f;
    /// <summary>
    /// Three turns of 360 degrees, added to the slot's own angle.
    /// </summary>
    public const int FullTurns = 1080;
    public const string SpinVideoTab = "puzzle_spin";
    private const string Content = "Panel/Scroll View/Viewport/Content/";
    private const float RowWidth = 246f;

    public GameObject? btn_reffersh;
    public GameObject? btn_no_reffersh;
    public GameObject? btn_spin;
    public GameObject? puzzleItemObj;
    public Transform? puzzleContent;
    public Transform? spin;
    public readonly List<PuzzleItem> _puzzleItems = new();
    public readonly List<BubbleItem> _bubbleItems = new();
    public readonly List<SpinItem> _spinItems = new();
    /// <summary>
    /// Indexes into _spinItems of the slots still to be won, in the shuffled order in which
    /// StartSpin takes them. It outlives a closing of the board, and an index must not be in it
    /// twice, or its slot could come up again after being won.
    /// </summary>
    public readonly List<int> spinRemainIds = new();
    public Clocker? _clocker;
    public Text? lb_refresh;
    /// <summary>
    /// Set by StartSpin and cleared only by FinishSpin, so each way a spin can end must lead there
    /// or the board stays locked.
    /// </summary>
    public bool isTurning;
    public int rewardIndex;

    public override string Path => "UI/PuzzlePrizes/PuzzlePrizesView";
    public override EViewType ViewType => EViewType.Middle;

    private static PrizesModel Model => PrizesModel.Instance;
    private static PuzzlePrizesPrefs Prefs => PuzzlePrizesPrefs.Instance;

    public override void AdjustSafeArea() { }

    /// <summary>The back key leaves the board as its back button does.</summary>
    public override void OnBack()
    {
        if (!isTurning) Close();
    }

    public override void Init()
    {
        Find<UIButton>("Panel/btn_back")?.OnClick(_ =>
        {
            if (!isTurning) Close();
        });
        btn_reffersh = Find(Content + "spin/btn_refresh");
        btn_no_reffersh = Find(Content + "spin/btn_no_refresh");
        btn_spin = Find(Content + "spin/btn_spin");
        lb_refresh = Find<Text>(Content + "spin/btn_no_refresh/Text");
        puzzleItemObj = Find(Content + "prizes/Scroll View/PrizesItem");
        puzzleContent = Find<Transform>(Content + "prizes/Scroll View/Viewport/Content");
        spin = Find<Transform>(Content + "spin/rewards");
        UIMgr.SetActive(puzzleItemObj, false);
        btn_reffersh?.GetComponent<UIButton>()?.OnClick(_ => Refresh());
        btn_no_reffersh?.GetComponent<UIButton>()?.OnClick(_ => { });
        btn_spin?.GetComponent<UIButton>()?.OnClick(ClickSpin);
        Find<UIButton>(Content + "spin/spin")?.OnClick(ClickSpin);

        _clocker = new Clocker(UIMgr.Instance);
        InitPrizesList();
        InitPuzzleBubble();
        InitLuckySpin();
    }

    public override void OnLanguage()
    {
        SetText(Content + "spin/btn_spin/Text", PuzzleUtils.GetMessage(1));
        SetText(Content + "spin/btn_refresh/Text", PuzzleUtils.GetMessage(2));
        SetText("Panel/top/title", PuzzleUtils.GetMessage(7));
        SetText(Content + "prizes/title", PuzzleUtils.GetMessage(15));
        SetText(Content + "bubble/title", PuzzleUtils.GetMessage(8));
        SetText(Content + "spin/title", PuzzleUtils.GetMessage(9));
    }

    private void SetText(string path, string value)
    {
        if (Find<Text>(path) is { } t) t.Value = value;
    }

    /// <summary>
    /// The puzzles are updated before scrolling because ScrollToClaimable reads the rateNum that
    /// the update sets. The stored LastRefreshTime then decides which refresh button shows: 0 or
    /// less means a redraw is free, anything above resumes the countdown.
    /// </summary>
    public override void OnShow()
    {
        UpdatePrizesList();
        ScrollToClaimable();
        UpdatePuzzleBubble();
        UpdateLuckySpin();
        Model.RegisterDataUpdate(this);
        if (Prefs.LastRefreshTime <= 0) SetRefreshState(false);
        else
        {
            SetRefreshState(true);
            StartClocker();
        }
    }

    public override void UpdateData(int code)
    {
        // Puzzle bars follow the model while the board is open; OnClose ends the registration.
        if (code == (int)ENotice.UpdatePuzzleList) UpdatePrizesList();
    }

    public override void OnClose() => Model.UnRegisterDataUpdate(this);

    public override void OnDestroy()
    {
        Model.UnRegisterDataUpdate(this);
        foreach (var item in _puzzleItems) item.DeleteMe();
        // The bob restarts itself after each move, so it has to be stopped here.
        foreach (var bubble in _bubbleItems) bubble.Stop();
        _puzzleItems.Clear();
        _bubbleItems.Clear();
        _spinItems.Clear();
    }

    // ---- puzzles --------------------------------------------------------------------------------

    public void InitPrizesList()
    {
        if (puzzleItemObj is null || puzzleContent is null) return;
        var rows = ConfigMgr.Instance.GetAllConfig<PuzzleCfg>();
        for (int i = 0; i < rows.Length; i++)
        {
            var copy = GameObject.Instantiate(puzzleItemObj, puzzleContent);
            // Items are laid out by hand, 16 in from the left and 246 apart, so item 2 sits at
            // 508. The content width below and ScrollToClaimable use the same numbers and must
            // change with them.
            if (copy.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(16 + RowWidth * i, 0);
            copy.SetActive(true);
            _puzzleItems.Add(new PuzzleItem(copy, rows[i].key));
        }
        if (puzzleContent is RectTransform content)
            content.SizeDelta = new Vector2(16 + RowWidth * rows.Length, content.SizeDelta.Y);
    }

    public void UpdatePrizesList()
    {
        foreach (var item in _puzzleItems) item.UpdateItem();
    }

    /// <summary>A puzzle ready to claim is brought into view, so the player sees it at once.</summary>
    private void ScrollToClaimable()
    {
        if (puzzleContent is not RectTransform content || content.Parent is not RectTransform viewport) return;
        int ready = _puzzleItems.FindIndex(item => item.rateNum >= 1f);
        if (ready < 0) return;
        float view = viewport.LocalRect.Width;
        // Centres the first full puzzle. With a view 700 wide, item 4 gives -(16 + 984) + 227 =
        // -773; item 0 gives 211, which the clamp turns into 0 so that no gap opens on the left.
        float x = -(16 + RowWidth * ready) + (view - RowWidth) / 2;
        // The furthest scroll to the left. Content narrower than the view would give a positive
        // value; capping it at 0 keeps the minimum from passing the maximum, on which Math.Clamp
        // throws.
        float min = Math.Min(0, view - content.SizeDelta.X);
        content.AnchoredPosition = new Vector2(Math.Clamp(x, min, 0), content.AnchoredPosition.Y);
    }

    // ---- bubbles --------------------------------------------------------------------------------

    public void InitPuzzleBubble()
    {
        // Node names count from 1 and list indexes from 0, and a node that is not found is
        // skipped.
        for (int i = 1; i <= PrizesModel.PrizesNumber; i++)
            if (Find(string.Format(CultureInfo.InvariantCulture, Content + "bubble/BubbleItem{0}", i)) is { } node)
                _bubbleItems.Add(new BubbleItem(node, this));
    }

    public void UpdatePuzzleBubble()
    {
        var pieces = Model.GetBubbleInfos();
        for (int i = 0; i < _bubbleItems.Count; i++)
        {
            var bubble = _bubbleItems[i];
            if (i < pieces.Count)
            {
                bubble.SetActive(true);
                bubble.UpdateItem(pieces[i], i, play: true);
                // A collected piece is normally replaced when its bubble has shrunk away; one
                // still marked as gained here is replaced at once. UpdateItem has to come first,
                // as it sets the index under which RandomNewPuzzle stores the new piece.
                if (pieces[i].IsGained) bubble.RandomNewPuzzle();
            }
            else bubble.SetActive(false);
        }
    }

    // ---- wheel ----------------------------------------------------------------------------------

    public void InitLuckySpin()
    {
        // A slot's place in the list sets its angle in StartSpin: item1 has index 0 and 0 degrees,
        // item2 has index 1 and 60. Nodes must therefore be added in the order of their angles.
        for (int i = 1; i <= PrizesModel.PrizesNumber; i++)
            if (Find(string.Format(CultureInfo.InvariantCulture, Content + "spin/rewards/item{0}", i)) is { } node)
                _spinItems.Add(new SpinItem(node, this));
    }

    public void UpdateLuckySpin()
    {
        var pieces = Model.GetSpinInfos();
        for (int i = 0; i < _spinItems.Count; i++)
        {
            var slot = _spinItems[i];
            if (i < pieces.Count)
            {
                slot.SetActive(true);
                slot.UpdateItem(pieces[i], play: true);
                // Runs at each opening while the list keeps its contents, so indexes already
                // waiting are not added again.
                if (!pieces[i].IsGained && !spinRemainIds.Contains(i)) spinRemainIds.Add(i);
            }
            else slot.SetActive(false);
        }
        PuzzleUtils.Shuffle(spinRemainIds);
    }

    public void ClickSpin(UIButton button)
    {
        if (isTurning) return;
        Common.AppFace.Instance.WatchVideo(ok =>
        {
            // Checked again when the video ends, because the wheel may have started turning or run
            // out of slots since the click.
            if (!ok || spinRemainIds.Count == 0 || isTurning) return;
            StartSpin();
        }, SpinVideoTab, "");
    }

    /// <summary>Turns the wheel (three full turns and on) to the next slot not yet won.</summary>
    public void StartSpin()
    {
        if (spin is null || spinRemainIds.Count == 0) return;
        isTurning = true;
        rewardIndex = spinRemainIds[0];
        // Taken out before the turn, so the slot cannot be drawn again unless ReturnSlot puts it
        // back.
        spinRemainIds.RemoveAt(0);
        // Start from the angle within one turn, so the turn always runs forwards by three turns and more.
        float current = spin.LocalEulerAngles.Z % 360f;
        // The remainder keeps the sign of the angle: -60 stays -60 and becomes 300 here.
        if (current < 0) current += 360f;
        spin.LocalEulerAngles = new Vector3(0, 0, current);
        int target = rewardIndex;
        Tweens.Kill(spin);
        // Slot 2 ends at 2 * 60 + 1080 = 1200 degrees, which is 120 on the wheel. The way
        // travelled is the target less the current angle: 1200 from rest, but 780 from 300 to slot
        // 0.
        spin.LocalRotateTo(new Vector3(0, 0, target * Spin_Rotate + FullTurns), SpinTime, RotateMode.FastBeyond360)
            .SetEase(Ease.InOutQuart)
            .OnComplete(() =>
            {
                // Selecting the slot leaves isTurning set; an index without a slot has nothing to
                // select, so the spin is finished directly.
                if (target < _spinItems.Count) _spinItems[target].SetSelected();
                else FinishSpin();
            });
    }

    public void FinishSpin()
    {
        isTurning = false;
        rewardIndex = 0;
        // A declined slot has to be returned through ReturnSlot before this test; otherwise
        // declining the last one would count as an empty wheel and redraw it.
        if (spinRemainIds.Count > 0) return;
        // Every slot won: a new wheel at once, the refresh cool-down left as it is.
        ResetWheel();
        Model.RefreshSpinInfos();
        UpdateLuckySpin();
    }

    /// <summary>A declined slot goes back among those still to be won.</summary>
    public void ReturnSlot(SpinItem slot)
    {
        int i = _spinItems.IndexOf(slot);
        if (i >= 0 && !spinRemainIds.Contains(i)) spinRemainIds.Add(i);
    }

    private void ResetWheel()
    {
        if (spin is null) return;
        Tweens.Kill(spin);
        spin.LocalEulerAngles = Vector3.Zero;
    }

    // ---- refresh --------------------------------------------------------------------------------

    public void Refresh()
    {
        if (isTurning) return;
        // Holds the seconds left, not a point in time. It is set before StartClocker, which counts
        // down from it.
        Prefs.LastRefreshTime = PrizesModel.RefershCD;
        ResetWheel();
        Model.RefreshSpinInfos();
        UpdateLuckySpin();
        SetRefreshState(true);
        StartClocker();
    }

    public void StartClocker()
    {
        ShowCoolDown(Prefs.LastRefreshTime);
        // The clock may still be running from an earlier opening; it is then left alone, and only
        // the label is brought up to date.
        if (_clocker is { IsClocking: false }) _clocker.StartRealTimeClocker(OnClocking, Prefs.LastRefreshTime);
    }

    public void OnClocking(int seconds)
    {
        ShowCoolDown(seconds);
        // Saved at each tick, so the next OnShow finds the seconds left; at 0 the refresh button
        // comes back.
        Prefs.LastRefreshTime = Math.Max(seconds, 0);
        if (seconds <= 0) SetRefreshState(false);
    }

    private void ShowCoolDown(int seconds)
    {
        // Ticks can arrive when the label is gone, so it is tested before use.
        if (lb_refresh is null || !EngineObject.IsAlive(lb_refresh)) return;
        int s = Math.Max(seconds, 0);
        // Minutes are not split into hours: 75 seconds give 01m:15s and 3600 give 60m:00s.
        lb_refresh.Value = string.Format(CultureInfo.InvariantCulture, "{0:D2}m:{1:D2}s", s / 60, s % 60);
    }

    public void SetRefreshState(bool isCD)
    {
        UIMgr.SetActive(btn_no_reffersh, isCD);
        UIMgr.SetActive(btn_reffersh, !isCD);
    }
}
