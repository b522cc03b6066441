namespace Tumblewise.Content.Mazes;

/// <summary>
/// A zig-zag maze: under the hopper, floor A has a way down at each end, floor B one in the
/// middle, floor C one at each end again, and the bottom the exit in the middle. Each end or middle
/// way may hold a gate; the middle of floor B may be a chain lock instead.
/// </summary>
public sealed class ZigZagRecipe
{
    public ZigZagWay LeftA { get; init; } = ZigZagWay.Open;
    public ZigZagWay RightA { get; init; } = ZigZagWay.Open;
    public ZigZagWay MiddleB { get; init; } = ZigZagWay.Open;
    public ZigZagWay LeftC { get; init; } = ZigZagWay.Open;
    public ZigZagWay RightC { get; init; } = ZigZagWay.Open;
    public ZigZagWay Exit { get; init; } = ZigZagWay.Open;
}

/// <summary>A way down: open, with a gate in it, or (floor B only) closed by a lock needing <see cref="Lock"/> balls.</summary>
public sealed record ZigZagWay(GateKind? Gate = null, int N = 0, int Lock = 0)
{
    public static readonly ZigZagWay Open = new();

    public static ZigZagWay Of(GateKind kind, int n) => new(kind, n);

    public static ZigZagWay Locked(int count) => new(null, 0, count);
}
