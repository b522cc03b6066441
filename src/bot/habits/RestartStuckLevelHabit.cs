using Engine.Core;

namespace Tumblewise.Bot;

/// <summary>
/// A level the bot gave up on (still open after its time) is started again with the in-game restart
/// button, as a player does with a maze that went wrong; without it the run would stand still there.
/// Counts "levels_restarted".
/// </summary>
public sealed class RestartStuckLevelHabit : IBotHabit
{
    private GameManager? _restarted;

    public int Order => 900;

    public GameObject? NextClick(BotContext context)
    {
        if (context.Playing) return null;
        if (GameManager.instance is not { isGameEnd: false } level || !EngineObject.IsAlive(level) || ReferenceEquals(level, _restarted)) return null;
        if (context.World.GetSystem<MazeBot>()?.LastOutcome is not { Decided: false } outcome) return null;
        if (level.Maze is not { } maze || outcome.Maze != maze.Name || outcome.Level != GamePrefs.Instance.CurLevel) return null;
        if (context.FindActive("RestartBt") is not { } restart) return null;
        _restarted = level;
        BotCounters.Add("levels_restarted");
        return restart;
    }
}
