using System.Numerics;

namespace Tumblewise.Content.Mazes;

/// <summary>
/// Builds a zig-zag maze in a square frame: shallow V-shaped floors, so that with the maze upright
/// the balls of a row gather in its middle; tilting the maze sends them to one end of a floor with
/// ways down at both ends (the choice), and upright again they run to the middle way of the next.
/// </summary>
public static class ZigZagMazeBuilder
{
    public const float Half = 3.2f;
    public const float Wall = MazeScale.Wall;
    public const float Slope = 6f;
    public const float GapLength = 1.0f;
    public const float Tilt = 35f;
    public const float Lean = 8f;
    public const float TurnSpeed = 60f;

    /// <summary>Heights of the middles of floors A, B, C and the bottom.</summary>
    public static readonly float[] FloorY = [-0.6f, -1.5f, -2.4f, -3.3f];

    private static float Rise => MathF.Tan(Slope * MathF.PI / 180f);

    /// <summary>Height of a floor's centre line at x.</summary>
    public static float FloorAt(int floor, float x) => FloorY[floor] + MathF.Abs(x) * Rise;

    public static void Build(MazeDesign design, ZigZagRecipe recipe)
    {
        float top = Half;
        float bottomEnd = FloorAt(3, Half);
        // The frame: sides down to the bottom floor's ends, and the top.
        design.Walls.Add(WallPiece.Between(new Vector2(-Half, bottomEnd), new Vector2(-Half, top), Wall));
        design.Walls.Add(WallPiece.Between(new Vector2(Half, bottomEnd), new Vector2(Half, top), Wall));
        design.Walls.Add(WallPiece.Between(new Vector2(-Half, top), new Vector2(Half, top), Wall));

        float inner = Half - Wall / 2;
        float endGap = inner - GapLength;
        // Choice floors (A and C): closed in the middle, a way down at each end.
        foreach (int f in new[] { 0, 2 })
        {
            design.Walls.Add(WallPiece.Between(new Vector2(-endGap, FloorAt(f, endGap)), new Vector2(0, FloorAt(f, 0)), Wall, 2));
            design.Walls.Add(WallPiece.Between(new Vector2(0, FloorAt(f, 0)), new Vector2(endGap, FloorAt(f, endGap)), Wall, 2));
        }
        // Merge floors (B and the bottom): a way down in the middle.
        float mid = GapLength / 2 + Wall / 2;
        foreach (int f in new[] { 1, 3 })
        {
            design.Walls.Add(WallPiece.Between(new Vector2(-Half, FloorAt(f, Half)), new Vector2(-mid, FloorAt(f, mid)), Wall, f == 3 ? 0 : 2));
            design.Walls.Add(WallPiece.Between(new Vector2(mid, FloorAt(f, mid)), new Vector2(Half, FloorAt(f, Half)), Wall, f == 3 ? 0 : 2));
        }

        float endX = (inner + endGap) / 2;
        EndWay(design, recipe.LeftA, new Vector2(-endX, FloorAt(0, endX)), -Slope);
        EndWay(design, recipe.RightA, new Vector2(endX, FloorAt(0, endX)), Slope);
        EndWay(design, recipe.LeftC, new Vector2(-endX, FloorAt(2, endX)), -Slope);
        EndWay(design, recipe.RightC, new Vector2(endX, FloorAt(2, endX)), Slope);
        MiddleWay(design, recipe.MiddleB, FloorY[1]);
        MiddleWay(design, recipe.Exit, FloorY[3]);
        design.Exit = new ExitSpec(new Vector2(0, FloorY[3] - 0.2f), 0f, new Vector2(GapLength + 0.1f, Wall + 0.6f));

        float s = Half + 0.25f;
        design.Backplate.AddRange([new Vector2(-s, -s - 0.1f), new Vector2(s, -s - 0.1f), new Vector2(s, s - 0.1f), new Vector2(-s, s - 0.1f)]);

        Solve(design, recipe);
    }

    private static void EndWay(MazeDesign design, ZigZagWay way, Vector2 at, float angle)
    {
        if (way.Gate is { } kind) design.Gates.Add(new GateSpec(kind, way.N, at, angle, GapLength + 0.04f, Wall + 0.2f));
    }

    private static void MiddleWay(MazeDesign design, ZigZagWay way, float y)
    {
        var at = new Vector2(0, y);
        if (way.Gate is { } kind) design.Gates.Add(new GateSpec(kind, way.N, at, 0f, GapLength + 0.04f, Wall + 0.2f));
        if (way.Lock > 0)
        {
            var door = new WallPiece(at, 0f, GapLength + Wall * 2, Wall, 3);
            design.Locks.Add(new LockSpec(door, at + new Vector2(0, Wall / 2 + 0.34f), 0f, new Vector2(1.7f, 0.66f), way.Lock));
        }
    }

    /// <summary>
    /// The four ways through (left or right at A, left or right at C) and what each gives; a way is
    /// flooded when more balls reach row B or row C than it holds below the way in.
    /// </summary>
    public static List<(int SideA, int SideC, BallFlow Flow, string Route, bool Flooded)> Ways(ZigZagRecipe r, int start, int rowCapacity = MazeCurve.RowCapacity)
    {
        var list = new List<(int, int, BallFlow, string, bool)>();
        foreach (int a in new[] { -1, 1 })
            foreach (int c in new[] { -1, 1 })
            {
                var flow = BallFlow.Start(start);
                var route = new List<string>();
                void Pass(ZigZagWay w)
                {
                    if (w.Lock > 0) { flow = flow.ThroughLock(w.Lock); route.Add("lock" + w.Lock); }
                    if (w.Gate is { } k) { flow = flow.Through(k, w.N); route.Add(RingMazeBuilder.Label(k, w.N)); }
                }
                Pass(a < 0 ? r.LeftA : r.RightA);
                bool flooded = flow.Total > rowCapacity;
                Pass(r.MiddleB);
                flooded |= flow.Total > rowCapacity;
                Pass(c < 0 ? r.LeftC : r.RightC);
                Pass(r.Exit);
                list.Add((a, c, flow, string.Join(' ', route), flooded));
            }
        return list;
    }

    private static void Solve(MazeDesign design, ZigZagRecipe recipe)
    {
        var ways = Ways(recipe, design.StartCount);
        var best = ways.Where(w => !w.Flow.Stuck && !w.Flow.Dead && !w.Flooded).MaxBy(w => w.Flow.Total);
        var worst = ways.MinBy(w => w.Flow.Stuck ? 0 : w.Flow.Total);
        design.Expected = best.Flow.Total;
        design.ExpectedPeak = best.Flow.Peak;
        design.Careless = worst.Flow.Stuck ? 0 : worst.Flow.Total;
        design.Route = best.Route;

        List<Vector2> Above(int floor) =>
        [
            new(-Half, FloorAt(floor, Half) + 0.05f), new(0, FloorAt(floor, 0) + 0.05f), new(Half, FloorAt(floor, Half) + 0.05f),
            new(Half, Half + 1f), new(-Half, Half + 1f),
        ];
        // Turning the maze counter-clockwise (positive) tilts its floors down to the left.
        design.Plan.Add(new PlanStep(0f, TurnSpeed, null, 0.8f, 3f, "let the balls settle"));
        design.Plan.Add(new PlanStep(-best.SideA * Tilt, TurnSpeed, Above(0), 0.3f, 10f, best.SideA < 0 ? "left at floor A" : "right at floor A"));
        var lockB = recipe.MiddleB.Lock;
        design.Plan.Add(new PlanStep(best.SideA * Lean, TurnSpeed, Above(1), 0.3f, lockB > 0 ? 18f : 10f,
            lockB > 0 ? $"wait at the lock for {lockB}" : "to the middle of floor B"));
        design.Plan.Add(new PlanStep(-best.SideC * Tilt, TurnSpeed, Above(2), 0.3f, 10f, best.SideC < 0 ? "left at floor C" : "right at floor C"));
        design.Plan.Add(new PlanStep(best.SideC * Lean, TurnSpeed, Above(3), 0.3f, 14f, "out through the exit"));
    }
}
