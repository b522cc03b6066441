using Common.GameCore;
using Engine.Core;

namespace Tumblewise.Bot;

/// <summary>
/// Restarts a level that has gone nowhere for two minutes of play (balls jammed, or the way through
/// lost while another view covered the maze), as a player would rather than wait for ever. The
/// slowest maze takes the bot under a minute.
/// </summary>
public sealed class RestartHabit : IBotHabit
{
    public const float StuckSeconds = 120f;

    public int Order => 900;

    public GameObject? NextClick(BotContext context)
    {
        if (GameManager.instance is not { isGameEnd: false, isWin: false } || FillTriger.instance is not { isFilReach: false }) return null;
        if (UIMgr.InstanceOrNull is null || UIMgr.GetView<UIGame>() is not { T: >= StuckSeconds } game) return null;
        if (game.root?.Find("Panel/BottomPanel/RestartBt") is not { GameObject.ActiveInHierarchy: true } restart) return null;
        BotCounters.Add("restarts");
        return restart.GameObject;
    }
}
