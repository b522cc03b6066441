using System.Numerics;

namespace Tumblewise.Content.Mazes;

/// <summary>
/// Builds a spiral: an Archimedean wall r = a + p·φ/2π inside an outer circle. The balls rest at the
/// bottom of the channel; turning the maze against the winding carries them outwards one turn per
/// turn of the maze, through every gate and lock on the way, to the exit in the outer circle.
/// </summary>
public static class SpiralMazeBuilder
{
    public const float Inner = 0.75f;
    public const float Pitch = 0.95f;
    public const float Outer = 3.45f;
    public const float Wall = MazeScale.Wall;
    public const float TurnSpeed = 90f;

    /// <summary>Where the spiral wall meets the outer circle (radians along the spiral).</summary>
    public static float PhiMax => 2 * MathF.PI * (Outer - Inner) / Pitch;

    /// <summary>The middle of the exit gap, a little past the meeting point.</summary>
    public static float PhiExit => PhiMax + 0.42f;

    private static float B => Pitch / (2 * MathF.PI);

    public static float WallRadius(float phi) => Inner + B * phi;

    /// <summary>Local angle (degrees) of the point of the spiral at φ.</summary>
    public static float AngleOf(SpiralRecipe r, float phi) => r.StartDeg + r.Hand * phi * 180f / MathF.PI;

    /// <summary>The channel at φ: from the wall one turn in to the wall (or circle) the balls rest on.</summary>
    public static (float Inner, float Outer) Channel(float phi)
    {
        float outer = phi <= PhiMax ? WallRadius(phi) : Outer;
        float inner = phi >= 2 * MathF.PI ? WallRadius(phi - 2 * MathF.PI) : Math.Max(0.2f, outer - 0.95f);
        return (inner + Wall / 2, outer - Wall / 2);
    }

    /// <summary>Where the balls first come to rest: the wall below the centre when the maze is upright.</summary>
    public static float FirstRest(SpiralRecipe r)
    {
        float deg = Angles.Wrap360((-90f - r.StartDeg) * r.Hand);
        return deg * MathF.PI / 180f;
    }

    /// <summary>
    /// Where an item at a share of the way sits: from the second turn on (the first turn is the start
    /// chamber, where the balls appear) to a little before the exit.
    /// </summary>
    public static float PhiAt(SpiralRecipe r, float share)
    {
        float from = Math.Max(FirstRest(r) + 0.8f, 2 * MathF.PI + 0.45f);
        float to = PhiExit - 0.6f;
        return from + (to - from) * share;
    }

    public static void Build(MazeDesign design, SpiralRecipe recipe)
    {
        // The spiral wall, in pieces of about 0.4 along it.
        float phi = 0f;
        var prev = Point(recipe, 0f, WallRadius(0f));
        while (phi < PhiMax - 1e-4f)
        {
            float step = Math.Min(0.4f / WallRadius(phi), PhiMax - phi);
            phi += step;
            var next = Point(recipe, phi, WallRadius(phi));
            design.Walls.Add(WallPiece.Between(prev, next, Wall, 2));
            prev = next;
        }

        // The outer circle with the exit gap.
        var circle = new LoopShape(0, Outer);
        float exitDeg = AngleOf(recipe, PhiExit);
        float half = circle.HalfAngleFor(exitDeg, RingMazeBuilder.ExitLength + Wall);
        RingMazeBuilder.AddLoopWall(design, circle, [(exitDeg, half)], 0);
        var a = circle.PointAt(exitDeg - half);
        var b = circle.PointAt(exitDeg + half);
        var outward = Angles.Unit(exitDeg);
        // Past the exit the last channel narrows to nothing where the spiral meets the circle; a wall
        // across it while it is still wide keeps a crowd from pressing balls into that wedge for good.
        float stop = PhiExit + 0.9f;
        var (stopIn, stopOut) = Channel(stop);
        design.Walls.Add(WallPiece.Between(Point(recipe, stop, stopIn - Wall / 2), Point(recipe, stop, stopOut + Wall / 2), Wall, 2));
        design.Exit = new ExitSpec((a + b) / 2 + outward * 0.25f, Angles.Of(b - a), new Vector2(Vector2.Distance(a, b), Wall + 0.6f));

        var flow = BallFlow.Start(design.StartCount);
        var route = new List<string>();
        foreach (var item in recipe.Items.OrderBy(i => i.At))
        {
            if (item.At >= 1f && item.Gate is { } exitKind)
            {
                // A gate in the exit: its balls fall straight out towards the bottle.
                design.Gates.Add(new GateSpec(exitKind, item.N, (a + b) / 2, Angles.Of(b - a), Vector2.Distance(a, b), Wall + 0.2f));
                flow = flow.Through(exitKind, item.N);
                route.Add(RingMazeBuilder.Label(exitKind, item.N));
                continue;
            }
            float at = PhiAt(recipe, item.At);
            var (inner, outer) = Channel(at);
            float deg = AngleOf(recipe, at);
            var dir = Angles.Unit(deg);
            var mid = dir * ((inner + outer) / 2);
            if (item.Lock > 0)
            {
                var door = new WallPiece(mid, deg, outer - inner + Wall, Wall, 3);
                // The trigger just before the door along the channel, where the clump waits.
                float before = at - 0.95f / ((inner + outer) / 2);
                var (bi, bo) = Channel(before);
                float bdeg = AngleOf(recipe, before);
                var tc = Angles.Unit(bdeg) * ((bi + bo) / 2);
                design.Locks.Add(new LockSpec(door, tc, bdeg + 90f, new Vector2(1.9f, bo - bi + 0.1f), item.Lock));
                flow = flow.ThroughLock(item.Lock);
                route.Add("lock" + item.Lock);
            }
            else if (item.Gate is { } kind)
            {
                design.Gates.Add(new GateSpec(kind, item.N, mid, deg, outer - inner + 0.04f, RingMazeBuilder.GateDepth));
                flow = flow.Through(kind, item.N);
                route.Add(RingMazeBuilder.Label(kind, item.N));
            }
        }
        design.Backplate.AddRange(new LoopShape(0, Outer + 0.35f).Outline(72));
        design.Expected = flow.Total;
        design.ExpectedPeak = flow.Peak;
        design.Careless = flow.Total;
        design.Route = string.Join(' ', route);

        Plan(design, recipe);
    }

    private static Vector2 Point(SpiralRecipe r, float phi, float radius) => Angles.Unit(AngleOf(r, phi)) * radius;

    /// <summary>Every point with less progress along the channel than φ: one turn of wall closed by a spoke.</summary>
    public static List<Vector2> Behind(SpiralRecipe r, float phi)
    {
        var pts = new List<Vector2>();
        float from = Math.Max(0f, phi - 2 * MathF.PI);
        for (int k = 0; k <= 40; k++)
        {
            float f = from + (phi - from) * k / 40f;
            float radius = f <= PhiMax ? WallRadius(f) : Outer;
            pts.Add(Point(r, f, radius));
        }
        if (phi < 2 * MathF.PI) pts.Add(Vector2.Zero);
        return pts;
    }

    private static void Plan(MazeDesign design, SpiralRecipe recipe)
    {
        design.Plan.Add(new PlanStep(0f, TurnSpeed, null, 0.8f, 3f, "let the balls settle"));
        float start = FirstRest(recipe);
        // Turning the maze by -hand·Δφ moves the clump Δφ outwards.
        float RotationFor(float phi) => -recipe.Hand * (phi - start) * 180f / MathF.PI;

        var stops = new List<(float Phi, int Lock)>();
        foreach (var item in recipe.Items.Where(i => i.Lock > 0)) stops.Add((PhiAt(recipe, item.At), item.Lock));
        float cursor = start;
        const float Stride = 2.2f;
        foreach (var (lockPhi, count) in stops.OrderBy(s => s.Phi).Append((PhiExit, 0)))
        {
            float waitAt = count > 0 ? lockPhi - 0.25f : lockPhi;
            while (waitAt - cursor > Stride)
            {
                cursor += Stride;
                design.Plan.Add(new PlanStep(RotationFor(cursor), TurnSpeed, Behind(recipe, cursor - 1.6f), 0.1f,
                    Stride * 57.3f / TurnSpeed + 6f, "along the spiral"));
            }
            cursor = waitAt;
            if (count > 0)
            {
                int index = stops.OrderBy(s => s.Phi).ToList().FindIndex(s => s.Phi == lockPhi) + 1;
                design.Plan.Add(new PlanStep(RotationFor(cursor), TurnSpeed, Behind(recipe, lockPhi + 0.1f), 0.3f, 18f,
                    $"wait at the lock for {count}", $"Locks/Lock{index}"));
            }
            else
            {
                // Stragglers a turn behind reach the exit one more turn later.
                for (int extra = 0; extra < 3; extra++)
                    design.Plan.Add(new PlanStep(RotationFor(cursor + extra * 2 * MathF.PI), TurnSpeed, new LoopShape(0, Outer).Outline(48), 0.3f, 8f,
                        extra == 0 ? "out through the exit" : "one more turn for the stragglers"));
            }
        }
    }
}
