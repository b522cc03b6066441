namespace Tumblewise.Content.Mazes;

/// <summary>The kinds of maze the generator draws; each has its own geometry and way of steering.</summary>
public enum MazeFamily
{
    /// <summary>Closed loops around the start chamber (round, square, hexagonal, octagonal), one or two gaps per loop.</summary>
    Rings,

    /// <summary>One channel winding outwards from the centre.</summary>
    Spiral,

    /// <summary>Tilted shelves under an open hopper: the balls zig-zag down from side to side.</summary>
    ZigZag,
}
