using System.Numerics;

namespace Tumblewise.Content.Mazes;

/// <summary>
/// Builds a maze of closed loops around the start chamber. The balls always gather at the lowest point
/// of the channel they are in, so turning the maze carries every gate, sink and gap of that channel
/// through the clump in turn, and a gap at the bottom lets the clump fall into the next channel out.
/// A ball cannot climb back towards the centre, which is why sinks may sit in the channels the balls
/// leave before any multiplier.
/// </summary>
public static class RingMazeBuilder
{
    public const float Wall = MazeScale.Wall;
    public const float GapLength = 1.15f;
    public const float ExitLength = 1.2f;
    public const float GateDepth = 0.3f;
    public const float TurnSpeed = 75f;

    /// <summary>Outer wall by shape: corners of a square reach further out, so squares are smaller.</summary>
    public static float OuterApothem(int sides) => sides switch
    {
        0 => 3.4f,
        4 => 3.0f,
        6 => 3.2f,
        _ => 3.35f,
    };

    /// <summary>Distance between walls: channels of about three balls, narrower when there are three of them.</summary>
    public static float Pitch(int channels) => channels switch
    {
        <= 1 => 1.15f,
        2 => 1.05f,
        _ => 0.87f,
    };

    /// <summary>
    /// Moves every gap of a polygon maze to the nearest corner: a corner at the bottom is the lowest
    /// point of its wall, so the balls run into the gap from both sides instead of resting on a flat side.
    /// </summary>
    public static void SnapGaps(RingRecipe recipe)
    {
        if (recipe.Sides < 3) return;
        var corners = new LoopShape(recipe.Sides, 1f, recipe.RotationDeg).CornerAngles().ToList();
        foreach (var wall in recipe.Walls)
            for (int g = 0; g < wall.Gaps.Count; g++)
            {
                var gap = wall.Gaps[g];
                float best = corners.MinBy(c => MathF.Abs(Angles.Wrap180(c - gap.AngleDeg)));
                wall.Gaps[g] = gap with { AngleDeg = best };
            }
    }

    public static LoopShape[] Loops(RingRecipe recipe)
    {
        int c = recipe.Channels;
        float outer = OuterApothem(recipe.Sides);
        float pitch = Pitch(c);
        var loops = new LoopShape[c + 1];
        for (int i = 0; i <= c; i++) loops[i] = new LoopShape(recipe.Sides, outer - pitch * (c - i), recipe.RotationDeg);
        return loops;
    }

    public static void Build(MazeDesign design, RingRecipe recipe)
    {
        var loops = Loops(recipe);
        int last = loops.Length - 1;
        for (int i = 0; i <= last; i++)
        {
            var wall = recipe.Walls[i];
            var loop = loops[i];
            var gaps = wall.Gaps.Select(g => (g.AngleDeg, loop.HalfAngleFor(g.AngleDeg, (i == last ? ExitLength : GapLength) + Wall))).ToList();
            AddLoopWall(design, loop, gaps, i == last ? 0 : (i % 2 == 0 ? 2 : 0));
            foreach (var gap in wall.Gaps) AddGap(design, loop, gap, i == last, i == last ? ExitLength : GapLength);
            foreach (var item in wall.Inside) AddItem(design, loops, i, item);
        }
        design.Backplate.AddRange(new LoopShape(recipe.Sides, loops[last].Apothem + 0.35f, recipe.RotationDeg).Outline(72));
        Solve(design, recipe, loops);
    }

    /// <summary>A loop of wall pieces with gaps (centre angle, half angle) left open.</summary>
    internal static void AddLoopWall(MazeDesign design, LoopShape loop, List<(float Center, float Half)> gaps, int material)
    {
        var breaks = new SortedSet<float>();
        foreach (float a in loop.CornerAngles()) breaks.Add(Angles.Wrap360(a));
        if (loop.IsCircle)
        {
            int n = Math.Max(24, (int)MathF.Ceiling(2 * MathF.PI * loop.Apothem / 0.4f));
            for (int k = 0; k < n; k++) breaks.Add(k * 360f / n);
        }
        foreach (var (c, h) in gaps)
        {
            breaks.Add(Angles.Wrap360(c - h));
            breaks.Add(Angles.Wrap360(c + h));
        }
        var list = breaks.ToList();
        // Drop breaks that are nearly equal, they would make slivers.
        var clean = new List<float>();
        foreach (float b in list)
            if (clean.Count == 0 || b - clean[^1] > 0.2f) clean.Add(b);
        if (clean.Count > 1 && clean[0] + 360f - clean[^1] < 0.2f) clean.RemoveAt(clean.Count - 1);

        for (int k = 0; k < clean.Count; k++)
        {
            float a0 = clean[k];
            float a1 = k + 1 < clean.Count ? clean[k + 1] : clean[0] + 360f;
            float mid = (a0 + a1) / 2;
            if (gaps.Any(g => MathF.Abs(Angles.Wrap180(mid - g.Center)) < g.Half)) continue;
            design.Walls.Add(WallPiece.Between(loop.PointAt(a0), loop.PointAt(a1), Wall, material));
        }
    }

    private static void AddGap(MazeDesign design, LoopShape loop, RingGap gap, bool exit, float length)
    {
        float half = loop.HalfAngleFor(gap.AngleDeg, length + Wall);
        var a = loop.PointAt(gap.AngleDeg - half);
        var b = loop.PointAt(gap.AngleDeg + half);
        float chord = Vector2.Distance(a, b);
        float tangent = Angles.Of(b - a);
        var center = (a + b) / 2;
        var outward = Angles.Unit(gap.AngleDeg);
        if (gap.Gate is { } kind)
            design.Gates.Add(new GateSpec(kind, gap.N, center, tangent, chord, Wall + 0.2f));
        if (gap.Lock > 0)
        {
            var door = new WallPiece(center, tangent, chord + Wall, Wall, 3);
            float depth = 0.65f;
            var triggerCenter = center - outward * (Wall / 2 + depth / 2);
            design.Locks.Add(new LockSpec(door, triggerCenter, tangent, new Vector2(chord + 0.8f, depth), gap.Lock));
        }
        if (exit)
            design.Exit = new ExitSpec(center + outward * 0.25f, tangent, new Vector2(chord, Wall + 0.6f));
    }

    private static (float Inner, float Outer) Span(LoopShape[] loops, int i, float angle)
    {
        float outer = loops[i].RadiusAt(angle) - Wall / 2;
        // In the chamber, items stay clear of where the start balls appear.
        float inner = i == 0 ? Math.Max(0.7f, outer - 0.95f) : loops[i - 1].RadiusAt(angle) + Wall / 2;
        return (inner, outer);
    }

    private static void AddItem(MazeDesign design, LoopShape[] loops, int i, ArcItem item)
    {
        var (inner, outer) = Span(loops, i, item.AngleDeg);
        var dir = Angles.Unit(item.AngleDeg);
        if (item.Sink)
        {
            // A pit against the outer wall, where the clump rolls: as deep as the channel is wide, or
            // in the chamber deep enough for the clump.
            float depth = i == 0 ? Math.Min(outer - inner, 0.5f) : outer - inner;
            design.Sinks.Add(new SinkSpec(dir * (outer - depth / 2), item.AngleDeg, new Vector2(depth, 0.6f)));
        }
        else if (item.Gate is { } kind)
        {
            design.Gates.Add(new GateSpec(kind, item.N, dir * ((inner + outer) / 2), item.AngleDeg, outer - inner + 0.04f, GateDepth));
        }
    }

    // ---- the way through ------------------------------------------------------------------------

    /// <summary>
    /// Balls channel <paramref name="i"/> holds below the gap of the wall inside it, with that gap at
    /// the bottom: more than that and the balls still above cannot fall through (the channel's pile
    /// reaches the gap), so the careful way never sends more.
    /// </summary>
    public static int Capacity(LoopShape[] loops, int i, float gapAngle)
    {
        if (i <= 0) return int.MaxValue;
        var key = (loops[i].Sides, loops[i].RotationDeg, loops[i - 1].Apothem, loops[i].Apothem, MathF.Round(Angles.Wrap360(gapAngle)));
        return Capacities.GetOrAdd(key, _ => MeasureCapacity(loops, i, gapAngle));
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, float, float, float, float), int> Capacities = new();

    private static int MeasureCapacity(LoopShape[] loops, int i, float gapAngle)
    {
        var down = Angles.Unit(gapAngle);
        float level = loops[i - 1].RadiusAt(gapAngle) - Wall / 2 - MazeScale.BallRadius;
        const float step = 0.05f;
        float reach = loops[i].RadiusAt(gapAngle) + 2f;
        int cells = 0;
        for (float x = -reach; x <= reach; x += step)
            for (float y = -reach; y <= reach; y += step)
            {
                var q = new Vector2(x, y);
                if (Vector2.Dot(q, down) < level) continue;
                float a = Angles.Of(q), r = q.Length();
                if (r > loops[i].RadiusAt(a) - Wall / 2 || r < loops[i - 1].RadiusAt(a) + Wall / 2) continue;
                cells++;
            }
        float area = cells * step * step;
        return (int)(area * 0.8f / (MathF.PI * MazeScale.BallRadius * MazeScale.BallRadius));
    }


    /// <summary>One way through: the direction taken in each channel and what the clump became.</summary>
    /// <param name="Flooded">Somewhere more balls fall into a channel than it holds below the gap.</param>
    public sealed record Way(List<(int Wall, int Dir, float From, float Travel, RingGap Gap)> Moves, BallFlow Flow, string Route, bool Flooded)
    {
        public float TotalTurn => Moves.Sum(m => m.Travel);
    }

    public static List<Way> Ways(RingRecipe recipe, int startCount)
    {
        var ways = new List<Way>();
        Walk(recipe, Loops(recipe), 0, -90f, BallFlow.Start(startCount), new(), "", false, ways, careless: false);
        return ways;
    }

    public static Way Careless(RingRecipe recipe, int startCount)
    {
        var ways = new List<Way>();
        Walk(recipe, Loops(recipe), 0, -90f, BallFlow.Start(startCount), new(), "", false, ways, careless: true);
        return ways[0];
    }

    private static void Walk(RingRecipe recipe, LoopShape[] loops, int i, float entry, BallFlow flow, List<(int, int, float, float, RingGap)> moves, string route,
        bool flooded, List<Way> into, bool careless)
    {
        var wall = recipe.Walls[i];
        var options = new List<(int Dir, RingGap Gap, float Travel)>();
        foreach (int dir in new[] { +1, -1 })
        {
            var gap = wall.Gaps.MinBy(g => Angles.Travel(entry, g.AngleDeg, dir))!;
            options.Add((dir, gap, Angles.Travel(entry, gap.AngleDeg, dir)));
        }
        if (careless) options = [options.MinBy(o => o.Travel)];
        foreach (var (dir, gap, travel) in options)
        {
            var f = flow;
            var r = route;
            foreach (var item in wall.Inside
                         .Select(it => (Item: it, At: Angles.Travel(entry, it.AngleDeg, dir)))
                         .Where(x => x.At < travel)
                         .OrderBy(x => x.At))
            {
                if (item.Item.Sink) { f = f.IntoSink(); r += " sink"; }
                else { f = f.Through(item.Item.Gate!.Value, item.Item.N); r += " " + Label(item.Item.Gate.Value, item.Item.N); }
            }
            if (gap.Lock > 0) { f = f.ThroughLock(gap.Lock); r += " lock" + gap.Lock; }
            if (gap.Gate is { } g) { f = f.Through(g, gap.N); r += " " + Label(g, gap.N); }
            var m = new List<(int, int, float, float, RingGap)>(moves) { (i, dir, entry, travel, gap) };
            bool over = flooded || (i < recipe.Walls.Count - 1 && f.Total > Capacity(loops, i + 1, gap.AngleDeg));
            if (f.Dead || f.Stuck || i == recipe.Walls.Count - 1) into.Add(new Way(m, f, r.Trim(), over));
            else Walk(recipe, loops, i + 1, gap.AngleDeg, f, m, r, over, into, careless);
        }
    }

    public static string Label(GateKind kind, int n) => new GateSpec(kind, n, default, 0, 0, 0).Label;

    public static Way Best(RingRecipe recipe, int startCount) =>
        Ways(recipe, startCount).Where(w => !w.Flow.Stuck && !w.Flow.Dead && !w.Flooded)
            .OrderByDescending(w => w.Flow.Total).ThenBy(w => w.TotalTurn).First();

    private static List<PlanStep> StepsFor(Way way, LoopShape[] loops, bool stragglers)
    {
        var steps = new List<PlanStep> { new(0f, TurnSpeed, null, 0.8f, 3f, "let the balls settle") };
        float rotation = 0f;
        int lastDir = 1;
        foreach (var (wallIndex, dir, _, travel, gap) in way.Moves)
        {
            lastDir = dir;
            // The clump sits at local angle -90 - rotation; moving it by +travel turns the maze clockwise.
            rotation -= dir * travel;
            bool isLock = gap.Lock > 0;
            bool isExit = wallIndex == loops.Length - 1;
            string note = isExit ? "out through the exit" : isLock ? $"wait at the lock for {gap.Lock}" : $"through the gap of wall {wallIndex}";
            float timeout = travel / TurnSpeed + (isLock ? 16f : isExit ? 14f : 9f);
            steps.Add(new PlanStep(rotation, TurnSpeed, loops[wallIndex].Outline(48), 0.3f, timeout, note));
        }
        // A ball left behind somewhere waits at the bottom of its channel: each full turn brings every
        // gap past it once, so it moves out a channel per turn.
        if (stragglers)
            for (int k = 1; k <= loops.Length; k++)
                steps.Add(new PlanStep(rotation - lastDir * 360f * k, TurnSpeed * 0.8f, loops[^1].Outline(48), 0.3f, 6f, "a full turn for the stragglers"));
        return steps;
    }

    private static void Solve(MazeDesign design, RingRecipe recipe, LoopShape[] loops)
    {
        var best = Best(recipe, design.StartCount);
        var careless = Careless(recipe, design.StartCount);
        design.Expected = best.Flow.Total;
        design.ExpectedPeak = best.Flow.Peak;
        design.Careless = careless.Flow.Stuck ? 0 : careless.Flow.Total;
        design.Route = best.Route;

        design.Plan.AddRange(StepsFor(best, loops, stragglers: true));
        design.CarelessPlan.AddRange(StepsFor(careless, loops, stragglers: false));
    }
}
