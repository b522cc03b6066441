using System.Collections;
using System.Globalization;
using Common.GameCore;
using Engine.Core;
using Engine.Routines;
using Engine.UI;

namespace Tumblewise;

/// <summary>
/// Stand-in for the in-game screen: the level number, the level's ball count, the bottle's count
/// against its target, the cash balance, the restart, settings and shop buttons, and the play-time counter. The
/// withdrawal and prize parts of the full screen are not here yet.
/// </summary>
public sealed class UIGame : BaseView
{
    public Text? cashText;
    public Text? LevelText;
    public Text? headCount;
    public Text? ballScore;
    public Text? finalBalScore;
    public Canvas? cashItemCanvas;

    /// <summary>Seconds played in the current level.</summary>
    public float t;

    private Routine? _clock;

    public float T
    {
        get => t;
        set => t = value;
    }

    public override string Path => "Game/StandIn/UIGame";
    public override EViewType ViewType => EViewType.Main;

    public override void Init()
    {
        cashText = Find<Text>("Panel/Top/CashItem/Text");
        cashItemCanvas = Find<Canvas>("Panel/Top/CashItem");
        LevelText = Find<Text>("Panel/Top/LevelText");
        headCount = Find<Text>("Panel/Top/HeadImg/HeadCount");
        ballScore = Find<Text>("Panel/BottomPanel/CurTarget/CurCount");
        finalBalScore = Find<Text>("Panel/BottomPanel/CurTarget/TotalCount");
        Find<UIButton>("Panel/BottomPanel/RestartBt")?.OnClick(_ => RestartClick());
        Find<UIButton>("Panel/BottomPanel/SettingBt")?.OnClick(_ => Setting());
        Find<UIButton>("Panel/Shop")?.OnClick(_ => ShopClick());
        GameModel.Instance.RegisterDataUpdate(this);
        _clock = StartCoroutine(PlayClock());
    }

    public override void OnShow()
    {
        if (LevelText is not null) LevelText.Value = "Level " + GamePrefs.Instance.CurLevel.ToString(CultureInfo.InvariantCulture);
        t = 0f;
        GameModel.Instance.DataUpdate(0);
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

    public void SetHeadCount(int n) => Show(headCount, n.ToString(CultureInfo.InvariantCulture));

    public void SetBallScore(int n) => Show(ballScore, n.ToString(CultureInfo.InvariantCulture));

    // Counts are pushed every frame; the label is touched only when its text changes.
    private static void Show(Text? label, string value)
    {
        if (label is not null && label.Value != value) label.Value = value;
    }

    public void SetFinalBalScore(int n)
    {
        if (finalBalScore is not null) finalBalScore.Value = "/" + n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Keeps the cash counter drawn above the reward views while true.</summary>
    public void SetCashHight(bool high)
    {
        if (cashItemCanvas is null) return;
        cashItemCanvas.OverrideSorting = high;
        // 120 above the view layers' base, so above every layer's canvas.
        cashItemCanvas.SortingOrder = high ? UIMgr.BaseSortingOrder + 120 : 0;
    }

    /// <summary>The level changed (after a reload).</summary>
    public void ChangeLevel() { }

    /// <summary>A drag of the maze started; the screen stays as it is.</summary>
    public void HideCg() { }

    public void ShowCg() { }

    public override void UpdateData(int code)
    {
        if (code != 0 || cashText is null) return;
        cashText.Value = "$" + GamePrefs.Instance.CashCount.ToString("0.##", CultureInfo.InvariantCulture);
    }

    private void RestartClick()
    {
        GameMgr.instance?.LoadGame();
        GameMgr.instance?.PlayFullAd("reset", 1, null);
    }

    /// <summary>The shop, with the cash item drawn above it while it is open.</summary>
    public void ShopClick() => Tumblewise.UI.UIShop.OpenFromGame();

    public void Setting() => UIMgr.GetView<Tumblewise.UI.UISetting>().Open();

    public override void OnClose() { }

    public override void OnDestroy()
    {
        GameModel.Instance.UnRegisterDataUpdate(this);
        _clock?.Stop();
    }
}
