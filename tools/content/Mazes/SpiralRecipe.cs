namespace Tumblewise.Content.Mazes;

/// <summary>
/// A spiral maze: one channel from the centre outwards, winding counter-clockwise
/// (<see cref="Hand"/> +1) or clockwise (-1). The items sit along the channel at a share of the way
/// from the first resting place of the balls (0) to the exit (1).
/// </summary>
public sealed class SpiralRecipe
{
    public int Hand { get; init; } = 1;
    public float StartDeg { get; init; }
    public List<SpiralItem> Items { get; } = new();
}

/// <summary>A gate (or a chain lock when <see cref="Lock"/> is above 0) at a share of the way along the spiral.</summary>
public sealed record SpiralItem(float At, GateKind? Gate, int N, int Lock = 0);
