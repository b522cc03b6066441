using System.Globalization;
using Common.GameCore;
using Engine.UI;

namespace Tumblewise;

/// <summary>
/// Stand-in for the level-win dialog: shows the bottle's count against the target and the time
/// played, and "Next" hands back to the level controller, which moves on to the next level. It
/// pays no cash yet.
/// </summary>
public sealed class UIWinLevel : Dialog
{
    public bool isWin;
    public Text? winTitleText;
    public Text? timeText;
    public Text? rewardText;

    public override string Path => "Game/StandIn/UIWinLevel";

    /// <summary>Opens the dialog for a won level.</summary>
    public static void Open(bool isWin)
    {
        var view = UIMgr.GetView<UIWinLevel>();
        view.isWin = isWin;
        view.Open();
    }

    public override void Init()
    {
        winTitleText = Find<Text>("Panel/Win/Title/TitleText");
        timeText = Find<Text>("Panel/Win/Title/TimeText");
        rewardText = Find<Text>("Panel/RewardText");
        Find<UIButton>("Panel/AdBt")?.OnClick(_ => Close());
    }

    public override void OnShow()
    {
        var bottle = FillTriger.instance;
        if (winTitleText is not null) winTitleText.Value = "Level complete!";
        if (rewardText is not null && bottle is not null)
            rewardText.Value = bottle.curCount.ToString(CultureInfo.InvariantCulture) + " / " + bottle.targetCount.ToString(CultureInfo.InvariantCulture) + " balls";
        float seconds = UIMgr.GetView<UIGame>().t;
        if (timeText is not null) timeText.Value = Utils.GetTimeText_sym(seconds);
        GameManager.winReward = 0f;
    }

    /// <summary>After the pop-out: the level controller continues (no chest in this build).</summary>
    public override void AfterClose()
    {
        base.AfterClose();
        GameManager.instance?.CloseUIWin();
    }

    public override void UpdateData(int code) { }
    public override void OnClose() { }
    public override void OnDestroy() { }
}
