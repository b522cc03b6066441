namespace Tumblewise.Content.Mazes;

/// <summary>
/// What a ring maze holds, wall by wall from the start chamber's (0) to the outer one (the exit):
/// the gaps in each wall and the gates and sinks in the channel just inside it.
/// </summary>
public sealed class RingRecipe
{
    public int Sides { get; init; }
    public float RotationDeg { get; init; }
    public List<RingWall> Walls { get; } = new();

    public int Channels => Walls.Count - 1;
}

/// <summary>One wall of a ring maze and the channel (or, for wall 0, the chamber) inside it.</summary>
public sealed class RingWall
{
    public List<RingGap> Gaps { get; } = new();
    public List<ArcItem> Inside { get; } = new();
}

/// <summary>A gap in a wall, open, with a gate in it, or closed by a chain lock needing <see cref="Lock"/> balls.</summary>
public sealed record RingGap(float AngleDeg, GateKind? Gate = null, int N = 0, int Lock = 0);

/// <summary>A gate across a channel or a sink in it, at an angle.</summary>
public sealed record ArcItem(float AngleDeg, GateKind? Gate, int N, bool Sink = false)
{
    public static ArcItem Of(float angle, GateKind kind, int n) => new(angle, kind, n);

    public static ArcItem SinkAt(float angle) => new(angle, null, 0, true);
}
