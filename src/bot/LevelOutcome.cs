namespace Tumblewise.Bot;

/// <summary>How a level the bot played ended.</summary>
/// <param name="Balls">Balls in the bottle when the level was decided.</param>
/// <param name="Seconds">Game seconds from the level's start to the decision.</param>
/// <param name="Peak">Most balls alive at once (in the maze, falling and in the bottle).</param>
/// <param name="Decided">False when the level was still open when the bot gave up.</param>
public sealed record LevelOutcome(string Maze, int Level, int StartCount, int Target, int Balls, float Seconds, int Peak, bool Decided, bool Won, int StepsDone, int Steps);
