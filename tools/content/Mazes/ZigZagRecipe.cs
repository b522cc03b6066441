namespace Tumblewise.Content.Mazes;

/// <summary>
/// A zig-zag maze: under the hopper, floor A has a way down at each end (the choice: tilt left or
/// right), floor B one in the middle (open, with a gate, or a chain lock), and the bottom the exit
/// in the middle, which may hold a gate too.
/// </summary>
public sealed class ZigZagRecipe
{
    public ZigZagWay Left { get; init; } = ZigZagWay.Open;
    public ZigZagWay Right { get; init; } = ZigZagWay.Open;
    public ZigZagWay Middle { get; init; } = ZigZagWay.Open;
    public ZigZagWay Exit { get; init; } = ZigZagWay.Open;
}

/// <summary>A way down: open, with a gate in it, or (the middle only) closed by a lock needing <see cref="Lock"/> balls.</summary>
public sealed record ZigZagWay(GateKind? Gate = null, int N = 0, int Lock = 0)
{
    public static readonly ZigZagWay Open = new();

    public static ZigZagWay Of(GateKind kind, int n) => new(kind, n);

    public static ZigZagWay Locked(int count) => new(null, 0, count);
}
