namespace Tumblewise.Content.Mazes;

/// <summary>
/// What the bot achieved in each maze with seed 1 (balls in the bottle when the level was decided,
/// game seconds to the decision, most live balls at once). Written by the "mazes" command of the
/// builder from a verification run; the targets are derived from it.
/// </summary>
public static class MazeCalibration
{
    public static readonly IReadOnlyDictionary<string, (int Balls, float Seconds, int Peak)> Results =
        new Dictionary<string, (int, float, int)>(StringComparer.Ordinal)
        {
        };
}
