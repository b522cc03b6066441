using System.Numerics;

namespace Tumblewise.Content.Mazes;

/// <summary>
/// Everything the generator decided about one maze, in the maze's own plane (x right, y up, the
/// start balls at the origin): the pieces that become the template, the solution the bot plays and
/// the ball counts the gate arithmetic predicts for the careful and the careless way through.
/// </summary>
public sealed class MazeDesign
{
    public required string Name { get; init; }
    public required int Position { get; init; }
    public required MazeFamily Family { get; init; }
    public required string Shape { get; init; }
    public required string Lesson { get; init; }
    public int StartCount { get; init; } = 5;

    /// <summary>Share of the bot's balls the target asks for (the difficulty curve's strictness).</summary>
    public float Strictness { get; set; } = 0.8f;

    public List<WallPiece> Walls { get; } = new();
    public List<GateSpec> Gates { get; } = new();
    public List<LockSpec> Locks { get; } = new();
    public List<SinkSpec> Sinks { get; } = new();
    public ExitSpec? Exit { get; set; }

    /// <summary>Outline of the back plate behind the walls.</summary>
    public List<Vector2> Backplate { get; } = new();

    public List<PlanStep> Plan { get; } = new();

    /// <summary>The careless way as a plan (always the shortest turn, or the worse side): to show it can lose.</summary>
    public List<PlanStep> CarelessPlan { get; } = new();

    /// <summary>Balls the careful way should bring to the bottle by the gate arithmetic.</summary>
    public int Expected { get; set; }

    /// <summary>Balls the careless way (always the shortest turn, no waiting) brings by the same arithmetic.</summary>
    public int Careless { get; set; }

    /// <summary>Most balls alive at once by the arithmetic (the careful way).</summary>
    public int ExpectedPeak { get; set; }

    /// <summary>The gates in the order the careful way meets them ("X3 -2 ÷ 2 lock 10").</summary>
    public string Route { get; set; } = "";

    /// <summary>The bot's target: filled from the calibration table, else from the arithmetic.</summary>
    public int Target { get; set; }
}
