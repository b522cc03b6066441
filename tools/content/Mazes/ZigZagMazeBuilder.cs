using System.Numerics;

namespace Tumblewise.Content.Mazes;

/// <summary>
/// Builds a zig-zag maze in a square frame. Floor A under the hopper is a shallow V with a way down
/// at each end: tilting the maze a little sends the balls out to one side. Floor B and the bottom are
/// steep Vs with a way down in the middle, steep enough that they still drain to the middle while
/// the maze leans for floor A, so the balls run side, middle, middle down the maze.
/// </summary>
public static class ZigZagMazeBuilder
{
    public const float Half = 3.1f;
    public const float Top = 3.0f;
    public const float Wall = MazeScale.Wall;
    public const float ChoiceSlope = 4f;
    public const float MergeSlope = 14f;
    public const float GapLength = 1.0f;
    public const float Tilt = 9f;
    public const float TurnSpeed = 40f;

    /// <summary>Heights of the middles of floor A, floor B and the bottom.</summary>
    public static readonly float[] FloorY = [-0.6f, -2.1f, -3.05f];

    /// <summary>Height of a floor's centre line at x.</summary>
    public static float FloorAt(int floor, float x) =>
        FloorY[floor] + MathF.Abs(x) * MathF.Tan((floor == 0 ? ChoiceSlope : MergeSlope) * MathF.PI / 180f);

    public static void Build(MazeDesign design, ZigZagRecipe recipe)
    {
        float bottomEnd = FloorAt(2, Half);
        design.Walls.Add(WallPiece.Between(new Vector2(-Half, bottomEnd), new Vector2(-Half, Top), Wall));
        design.Walls.Add(WallPiece.Between(new Vector2(Half, bottomEnd), new Vector2(Half, Top), Wall));
        design.Walls.Add(WallPiece.Between(new Vector2(-Half, Top), new Vector2(Half, Top), Wall));

        // Floor A: closed in the middle, a way down at each end.
        float inner = Half - Wall / 2;
        float endGap = inner - GapLength;
        design.Walls.Add(WallPiece.Between(new Vector2(-endGap, FloorAt(0, endGap)), new Vector2(0, FloorAt(0, 0)), Wall, 2));
        design.Walls.Add(WallPiece.Between(new Vector2(0, FloorAt(0, 0)), new Vector2(endGap, FloorAt(0, endGap)), Wall, 2));
        // Floor B and the bottom: a way down in the middle.
        float mid = GapLength / 2 + Wall / 2;
        foreach (int f in new[] { 1, 2 })
        {
            design.Walls.Add(WallPiece.Between(new Vector2(-Half, FloorAt(f, Half)), new Vector2(-mid, FloorAt(f, mid)), Wall, f == 2 ? 0 : 2));
            design.Walls.Add(WallPiece.Between(new Vector2(mid, FloorAt(f, mid)), new Vector2(Half, FloorAt(f, Half)), Wall, f == 2 ? 0 : 2));
        }

        float endX = (inner + endGap) / 2;
        EndWay(design, recipe.Left, new Vector2(-endX, FloorAt(0, endX)), -ChoiceSlope);
        EndWay(design, recipe.Right, new Vector2(endX, FloorAt(0, endX)), ChoiceSlope);
        MiddleWay(design, recipe.Middle, FloorY[1]);
        MiddleWay(design, recipe.Exit, FloorY[2]);
        design.Exit = new ExitSpec(new Vector2(0, FloorY[2] - 0.25f), 0f, new Vector2(GapLength + 0.1f, Wall + 0.6f));

        float s = Half + 0.25f;
        design.Backplate.AddRange([new Vector2(-s, -s), new Vector2(s, -s), new Vector2(s, s), new Vector2(-s, s)]);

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
            design.Locks.Add(new LockSpec(door, at + new Vector2(0, Wall / 2 + 0.36f), 0f, new Vector2(2.0f, 0.7f), way.Lock));
        }
    }

    /// <summary>The two ways through (left or right at floor A) and what each gives; flooded when more balls wait at the lock than its valley holds.</summary>
    public static List<(int Side, BallFlow Flow, string Route, bool Flooded)> Ways(ZigZagRecipe r, int start, int rowCapacity = MazeCurve.RowCapacity)
    {
        var list = new List<(int, BallFlow, string, bool)>();
        foreach (int side in new[] { -1, 1 })
        {
            var flow = BallFlow.Start(start);
            var route = new List<string>();
            void Pass(ZigZagWay w)
            {
                if (w.Lock > 0) { flow = flow.ThroughLock(w.Lock); route.Add("lock" + w.Lock); }
                if (w.Gate is { } k) { flow = flow.Through(k, w.N); route.Add(RingMazeBuilder.Label(k, w.N)); }
            }
            Pass(side < 0 ? r.Left : r.Right);
            bool flooded = r.Middle.Lock > 0 && flow.Total > rowCapacity;
            Pass(r.Middle);
            Pass(r.Exit);
            list.Add((side, flow, string.Join(' ', route), flooded));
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
            new(-Half - 1, FloorAt(floor, Half) + 0.02f), new(0, FloorAt(floor, 0) + 0.02f), new(Half + 1, FloorAt(floor, Half) + 0.02f),
            new(Half + 1, Top + 1f), new(-Half - 1, Top + 1f),
        ];
        int lockB = recipe.Middle.Lock;
        List<PlanStep> StepsFor(int side) =>
        [
            // Turning the maze counter-clockwise (positive) tilts its floors down to the left.
            new(0f, TurnSpeed, null, 0.8f, 3f, "let the balls settle"),
            new(-side * Tilt, TurnSpeed, Above(0), 0.3f, 14f, side < 0 ? "left at floor A" : "right at floor A"),
            new(0f, TurnSpeed, Above(1), 0.3f, lockB > 0 ? 18f : 10f, lockB > 0 ? $"wait at the lock for {lockB}" : "to the middle of floor B"),
            new(0f, TurnSpeed, Above(2), 0.3f, 14f, "out through the exit"),
        ];
        design.Plan.AddRange(StepsFor(best.Side));
        design.CarelessPlan.AddRange(StepsFor(worst.Side));
    }
}
