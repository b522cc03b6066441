namespace Tumblewise.Content.Mazes;

/// <summary>
/// The difficulty curve over the maze list. The 17 demo mazes teach one idea each (turning, one
/// multiplier, two in a row, subtraction, division, a chain lock, a sink to avoid) and then start
/// combining them; from position 18 on, mazes are drawn from a seeded generator whose gates, choices
/// and strictness grow with the position, cycling through round, square, zig-zag, spiral and
/// branching shapes. The same name always gives the same maze.
/// </summary>
public static class MazeCurve
{
    public const int Count = 138;

    /// <summary>Most balls a maze before the flood may bring.</summary>
    public const int MaxBalls = 100;

    /// <summary>From this position on the mazes flood: the balls they may bring rise to <see cref="FloodBalls"/> at the last.</summary>
    public const int FloodFrom = 70;

    /// <summary>Where the last third of the list begins: its mazes aim high enough that a clump arriving in two waves still brings hundreds.</summary>
    public const int LastThird = 93;

    /// <summary>What the last maze brings: balls at rest in the bottle leave the physics, so the bottle holds any count.</summary>
    public const int FloodBalls = 1000;

    /// <summary>
    /// The range of balls a drawn maze aims at: up to 100 before the flood; then rising to 650 at
    /// the end of the middle third; 760 to 880 in the last third (a maze whose clump reaches the exit
    /// in two waves is decided after the first, with about half); at least 1000 in the last.
    /// </summary>
    public static (int Lo, int Hi) BallRange(int position)
    {
        float d = (position - 18) / (Count - 18f);
        if (position < FloodFrom) return ((int)(30 + 45 * d), Math.Min(MaxBalls, (int)(60 + 70 * d)));
        if (position == Count) return (FloodBalls, FloodBalls);
        int hi = position < LastThird
            ? MaxBalls + (int)((650 - MaxBalls) * (position - FloodFrom + 1f) / (LastThird - FloodFrom))
            : 760 + (int)(120 * (position - LastThird) / (Count - 1f - LastThird));
        return ((int)(hi * (position < LastThird ? 0.75f : 0.9f)), hi);
    }

    /// <summary>Most balls at once the checks allow at a position.</summary>
    public static int PeakLimit(int position) => (position < FloodFrom ? MaxBalls : BallRange(position).Hi) + 10;

    /// <summary>All mazes in list order; each depends only on its name and position, so they are drawn in parallel.</summary>
    public static IReadOnlyList<MazeDesign> All() =>
        MazeCatalog.Names.Select((n, i) => (n, i)).AsParallel().AsOrdered().Select(x => Design(x.n, x.i + 1)).ToList();

    public static MazeDesign Design(string name, int position) =>
        position <= 17 ? Demo(name, position) : Drawn(name, position);

    /// <summary>Share of the bot's balls the target asks for: lenient at first, strict at the end.</summary>
    public static float Strictness(int position) => position <= 7 ? 0.6f : position <= 17 ? 0.65f : 0.7f + 0.2f * (position - 18) / (Count - 18f);

    // ---- the demo mazes, one idea at a time ---------------------------------------------------------

    private static MazeDesign Demo(string name, int p)
    {
        switch (p)
        {
            case 1:
                return Ring(name, p, "round", "turning: turn the maze until the gap is at the bottom", 0,
                    W(G(30, GateKind.Multiply, 2)),
                    W(G(210)));
            case 2:
                return Ring(name, p, "round", "one multiplier: the long way round passes the X3", 0,
                    W(G(120)).With(Item(0, GateKind.Multiply, 3)),
                    W(G(-60)));
            case 3:
                return Ring(name, p, "round", "two in a row: X2 on the way, X3 at the exit", 0,
                    W(G(150)).With(Item(10, GateKind.Multiply, 2)),
                    W(G(-30, GateKind.Multiply, 3)));
            case 4:
                return Ring(name, p, "round", "subtraction: a red gate takes balls away", 0,
                    W(G(90)).With(Item(0, GateKind.Subtract, 3), Item(180, GateKind.Multiply, 3)),
                    W(G(-90, GateKind.Multiply, 2)));
            case 5:
                return Ring(name, p, "round", "division: ÷ 2 keeps every second ball", 0,
                    W(G(100)).With(Item(-10, GateKind.Multiply, 2), Item(190, GateKind.Divide, 2)),
                    W(G(-80, GateKind.Multiply, 3)));
            case 6:
                return Ring(name, p, "round", "a chain lock: it opens with 10 balls inside at once", 0,
                    W(G(60, GateKind.Multiply, 3)),
                    W(Lock(240, 10)),
                    W(G(60, GateKind.Multiply, 2)));
            case 7:
                return Ring(name, p, "square", "a sink to avoid: the balls that fall in are gone", 4,
                    W(G(135, GateKind.Multiply, 3)).With(ArcItem.SinkAt(200)),
                    W(G(-45, GateKind.Multiply, 2)));
            case 8:
                return Ring(name, p, "square", "choose: X3 the long way, -2 the short way", 4,
                    W(G(135)).With(Item(-10, GateKind.Multiply, 3), Item(200, GateKind.Subtract, 2)),
                    W(G(-45, GateKind.Multiply, 2)));
            case 9:
                return ZigZag(name, p, "zig-zag: tilt a little left or right, then the balls run to the middle", new ZigZagRecipe
                {
                    Left = ZigZagWay.Of(GateKind.Multiply, 3),
                    Right = ZigZagWay.Of(GateKind.Subtract, 3),
                    Exit = ZigZagWay.Of(GateKind.Multiply, 2),
                });
            case 10:
                return Spiral(name, p, "spiral: keep turning, the balls climb outwards", new SpiralRecipe { Hand = 1, StartDeg = 0 },
                    new SpiralItem(0.35f, GateKind.Multiply, 2), new SpiralItem(1f, GateKind.Multiply, 3));
            case 11:
                return Ring(name, p, "hexagon", "two channels: ÷ 3 the short way, X3 the long way", 6,
                    W(G(0)),
                    W(G(240)).With(Item(150, GateKind.Multiply, 3), Item(-60, GateKind.Divide, 3)),
                    W(G(60, GateKind.Multiply, 2)).With(Item(180, GateKind.Subtract, 5)));
            case 12:
                return ZigZag(name, p, "a lock in the zig-zag: bring enough balls to open it", new ZigZagRecipe
                {
                    Left = ZigZagWay.Of(GateKind.Multiply, 2),
                    Right = ZigZagWay.Of(GateKind.Multiply, 4),
                    Middle = ZigZagWay.Locked(12),
                    Exit = ZigZagWay.Of(GateKind.Multiply, 2),
                });
            case 13:
                return Ring(name, p, "round", "a sink, then a lock", 0,
                    W(G(100, GateKind.Multiply, 3)).With(ArcItem.SinkAt(-10)),
                    W(Lock(-80, 12)),
                    W(G(100, GateKind.Multiply, 2)));
            case 14:
                return Spiral(name, p, "a lock on the spiral", new SpiralRecipe { Hand = -1, StartDeg = 90 },
                    new SpiralItem(0.2f, GateKind.Multiply, 3), new SpiralItem(0.6f, null, 0, 10), new SpiralItem(1f, GateKind.Multiply, 2));
            case 15:
                return Ring(name, p, "octagon", "branching: two gaps, two gates, pick the better", 8,
                    W(G(10, GateKind.Multiply, 2), G(190, GateKind.Multiply, 4)),
                    W(G(280)),
                    W(G(100, GateKind.Multiply, 2)));
            case 16:
                return ZigZag(name, p, "mind the order: a multiplier after a gate beats one before it", new ZigZagRecipe
                {
                    Left = ZigZagWay.Of(GateKind.Subtract, 2),
                    Right = ZigZagWay.Of(GateKind.Multiply, 4),
                    Middle = ZigZagWay.Of(GateKind.Subtract, 5),
                    Exit = ZigZagWay.Of(GateKind.Multiply, 3),
                });
            default:
                return Ring(name, p, "round", "three choices in a row", 0,
                    W(G(90)).With(Item(0, GateKind.Subtract, 1), Item(180, GateKind.Multiply, 2)),
                    W(G(250)).With(Item(170, GateKind.Divide, 2)),
                    W(G(60)).With(Item(150, GateKind.Multiply, 2), Item(-40, GateKind.Subtract, 3)));
        }
    }

    // ---- drawn mazes --------------------------------------------------------------------------------

    private static readonly string[] Cycle = ["round", "zigzag", "square", "spiral", "branching", "octagon", "round", "hexagon", "spiral", "zigzag"];

    /// <summary>Balls a zig-zag row takes below the way in from above (its V holds about this many).</summary>
    public const int RowCapacity = 28;

    /// <summary>Balls the spiral's channel carries comfortably at once.</summary>
    public const int SpiralCapacity = 45;

    private static MazeDesign Drawn(string name, int p)
    {
        var rng = MazeRandom.For("tumblewise/" + name);
        float d = (p - 18) / (Count - 18f);
        // The last maze is a spiral: its clump reaches the exit in one piece, so the flood arrives whole.
        string shape = p == Count ? "spiral" : Cycle[(p - 18) % Cycle.Length];
        var (lo, hi) = BallRange(p);
        for (int attempt = 0; attempt < 600; attempt++)
        {
            // After many tries the careless way may do as well: better a maze than none.
            bool trap = d > 0.05f && attempt < 450;
            MazeDesign? design;
            try
            {
                design = shape switch
                {
                    "zigzag" => DrawZigZag(name, p, rng, d, lo, hi),
                    "spiral" => DrawSpiral(name, p, rng, d, lo, hi),
                    _ => DrawRing(name, p, rng, d, shape, lo, hi),
                };
            }
            catch (InvalidOperationException)
            {
                continue; // no way through this draw
            }
            if (design is null) continue;
            // The calibration must not change which maze is drawn, so the draw checks leave the target out.
            if (MazeChecks.Problems(design, withTarget: false).Any()) continue;
            if (design.Expected < lo || design.Expected > hi || design.ExpectedPeak > PeakLimit(p)) continue;
            if (trap && design.Family != MazeFamily.Spiral && design.Careless > design.Expected * 0.7f) continue;
            return design;
        }
        throw new InvalidOperationException($"no maze found for {name}");
    }

    private static int Factor(MazeRandom rng, float d) => rng.Pick<int>(d < 0.3f ? [2, 2, 3, 3] : d < 0.7f ? [2, 3, 3, 4] : [2, 3, 4, 4, 5]);

    private static (GateKind Kind, int N) Bad(MazeRandom rng, float d) => rng.Int(0, 2) switch
    {
        0 => (GateKind.Subtract, rng.Int(2, 3 + (int)(6 * d))),
        1 => (GateKind.Divide, rng.Int(2, d < 0.5f ? 2 : 3)),
        _ => (GateKind.Multiply, 1),
    };

    /// <summary>The exit gate's factor that brings <paramref name="before"/> balls nearest to the middle of [lo, hi] (0 for none).</summary>
    private static int ExitFactor(int before, int lo, int hi, MazeRandom rng)
    {
        if (before <= 0) return 0;
        float aim = rng.Range(lo, hi);
        int n = (int)MathF.Round(aim / before) - 1;
        // A flood's exit makes up to 24 balls of each: the balls pour out of the maze into the bottle.
        n = Math.Clamp(n, 0, hi > MaxBalls ? 24 : 8);
        while (n > 0 && before * (1 + n) > hi) n--;
        // "X1" would read as "no change" while it doubles: the smallest gate is X2.
        return n == 1 ? (before * 3 <= hi ? 2 : 0) : n;
    }

    private static MazeDesign? DrawRing(string name, int p, MazeRandom rng, float d, string shape, int lo, int hi)
    {
        int sides = shape switch { "square" => 4, "hexagon" => 6, "octagon" => 8, _ => 0 };
        int channels = d < 0.35f ? rng.Int(1, 2) : 2;
        bool branching = shape == "branching";
        var recipe = new RingRecipe { Sides = sides, RotationDeg = sides == 4 ? -90f + (rng.Chance(0.5) ? 45f : 0f) : rng.Range(0, 360) };
        var loops = RingMazeBuilder.Loops(new RingRecipe { Sides = sides, RotationDeg = recipe.RotationDeg }.With(channels));
        var entries = new List<float> { -90f };
        bool multiplied = false;
        for (int i = 0; i <= channels; i++)
        {
            var wall = new RingWall();
            bool outer = i == channels;
            bool itemsAllowed = i > 0 || loops[0].Apothem >= 1.2f;
            float entry = entries.Count == 1 ? entries[0] : CircularMean(entries) + 180f;
            bool twoGaps = !outer && entries.Count == 1 && (branching || rng.Chance(0.1 + 0.2 * d));
            int dir = rng.Chance(0.5) ? 1 : -1;
            if (twoGaps)
            {
                float a = Snap(loops[i], entry + dir * rng.Range(90, 150));
                float b = Snap(loops[i], entry - dir * rng.Range(100, 160));
                if (MathF.Abs(Angles.Wrap180(a - b)) < 60f || MathF.Abs(Angles.Wrap180(a - entry)) < 60f || MathF.Abs(Angles.Wrap180(b - entry)) < 60f) return null;
                (GateKind, int) good = (GateKind.Multiply, Factor(rng, d));
                var bad = rng.Chance(0.5) ? Bad(rng, d) : (GateKind.Multiply, 2);
                // "X1" would read as "no change" while it doubles: the smallest multiplier is X2.
                if (bad.Item1 == GateKind.Multiply) { bad = (GateKind.Multiply, 2); good = (GateKind.Multiply, Math.Max(good.Item2, 3) + 1); }
                if (rng.Chance(0.5)) (good, bad) = (bad, good);
                wall.Gaps.Add(new RingGap(Angles.Wrap360(a), good.Item1, good.Item2));
                wall.Gaps.Add(new RingGap(Angles.Wrap360(b), bad.Item1, bad.Item2));
                multiplied = true;
                entries = [a, b];
            }
            else
            {
                float gapAngle = Snap(loops[i], Angles.Wrap360(entry + dir * rng.Range(110, 250)));
                // A gap must lie well away from every way in, or the balls fall straight through.
                if (entries.Any(e => MathF.Abs(Angles.Wrap180(gapAngle - e)) < 60f)) return null;
                // One lock at most: a lock renames the balls it counts, and those inside when it opens
                // are never counted by a second one.
                bool lockHere = !outer && i > 0 && multiplied && !recipe.Walls.Any(w => w.Gaps.Any(g => g.Lock > 0)) && rng.Chance(0.25 + 0.3 * d);
                if (outer) wall.Gaps.Add(new RingGap(gapAngle));
                else if (lockHere) wall.Gaps.Add(new RingGap(gapAngle, null, 0, rng.Int(8, 10)));
                else if (rng.Chance(0.3)) { wall.Gaps.Add(new RingGap(gapAngle, GateKind.Multiply, rng.Int(2, 3))); multiplied = true; }
                else wall.Gaps.Add(new RingGap(gapAngle));

                if (itemsAllowed && entries.Count == 1)
                {
                    // The two arcs from the way in to the gap: one gets the good gate, the other a worse one.
                    float arcPlus = Angles.Travel(entry, gapAngle, 1), arcMinus = 360f - arcPlus;
                    bool goodOnLong = rng.Chance(0.4 + 0.5 * d);
                    int goodDir = (arcPlus > arcMinus) == goodOnLong ? 1 : -1;
                    float goodArc = goodDir > 0 ? arcPlus : arcMinus, badArc = 360f - goodArc;
                    bool sinkOk = !multiplied && rng.Chance(0.25 + 0.2 * d);
                    bool hasGood = goodArc > 80 && rng.Chance(0.8);
                    // A small chamber's pile reaches both arcs: one item at most there.
                    bool oneItem = i == 0 && loops[0].Apothem < 2f;
                    if (hasGood)
                    {
                        wall.Inside.Add(ArcItem.Of(Angles.Wrap360(entry + goodDir * goodArc * rng.Range(0.35f, 0.6f)), GateKind.Multiply, Factor(rng, d)));
                        if (goodArc > 170 && rng.Chance(0.3 * d))
                            wall.Inside.Add(ArcItem.Of(Angles.Wrap360(entry + goodDir * goodArc * 0.82f), GateKind.Subtract, rng.Int(1, 3)));
                    }
                    if (badArc > 80 && !(oneItem && hasGood))
                    {
                        float at = Angles.Wrap360(entry - goodDir * badArc * rng.Range(0.35f, 0.6f));
                        if (sinkOk && hasGood) wall.Inside.Add(ArcItem.SinkAt(at));
                        else
                        {
                            var (k, n) = Bad(rng, d);
                            if (k == GateKind.Multiply) n = 2;
                            wall.Inside.Add(ArcItem.Of(at, k, n));
                        }
                    }
                    if (hasGood) multiplied = true;
                }
                entries = [gapAngle];
            }
            recipe.Walls.Add(wall);
        }
        if (!SinksSafe(recipe) || !ItemsClear(recipe)) return null;

        // The exit gate does most of the multiplying: its balls fall straight out towards the bottle.
        var before = RingMazeBuilder.Best(recipe, 5).Flow.Total;
        int exitN = ExitFactor(before, lo, hi, rng);
        if (exitN > 0)
        {
            var exit = recipe.Walls[^1].Gaps[0];
            recipe.Walls[^1].Gaps[0] = exit with { Gate = GateKind.Multiply, N = exitN };
        }
        var lesson = branching ? "branching: each gap has its own gate" : channels >= 2 ? "two channels" : "one channel";
        return Build(name, p, MazeFamily.Rings, ShapeName(sides, branching), lesson, Strictness(p), dsg => RingMazeBuilder.Build(dsg, recipe));
    }

    /// <summary>The nearest corner of a polygon loop (any angle for a circle).</summary>
    private static float Snap(LoopShape loop, float angle) =>
        loop.IsCircle ? Angles.Wrap360(angle) : loop.CornerAngles().MinBy(c => MathF.Abs(Angles.Wrap180(c - angle)));

    private static float CircularMean(List<float> angles)
    {
        var sum = angles.Aggregate(System.Numerics.Vector2.Zero, (acc, a) => acc + Angles.Unit(a));
        return Angles.Of(sum);
    }

    private static RingRecipe With(this RingRecipe recipe, int channels)
    {
        for (int i = 0; i <= channels; i++) recipe.Walls.Add(new RingWall());
        return recipe;
    }

    private static string ShapeName(int sides, bool branching) =>
        branching ? "branching" : sides switch { 4 => "square", 6 => "hexagon", 8 => "octagon", _ => "round" };

    /// <summary>
    /// Every gate and sink in a channel lies well away from where the balls come in (they land in a
    /// pile there) and from the gaps (the pile waits there): 45 degrees, 60 in the start chamber.
    /// </summary>
    public static bool ItemsClear(RingRecipe recipe)
    {
        var entries = new List<float> { -90f };
        foreach (var wall in recipe.Walls)
        {
            float room = entries.Count == 1 && entries[0] == -90f ? 60f : 45f;
            foreach (var item in wall.Inside)
            {
                if (entries.Any(e => MathF.Abs(Angles.Wrap180(item.AngleDeg - e)) < room)) return false;
                if (wall.Gaps.Any(g => MathF.Abs(Angles.Wrap180(item.AngleDeg - g.AngleDeg)) < 45f)) return false;
            }
            entries = wall.Gaps.Select(g => g.AngleDeg).ToList();
        }
        return true;
    }

    /// <summary>No sink in a channel at or after one with a multiplier: a multiplied ball never reaches one.</summary>
    public static bool SinksSafe(RingRecipe recipe)
    {
        bool multiplied = false;
        for (int i = 0; i < recipe.Walls.Count; i++)
        {
            var wall = recipe.Walls[i];
            if (wall.Inside.Any(x => x.Sink) && (multiplied || wall.Inside.Any(x => x.Gate == GateKind.Multiply))) return false;
            if (wall.Inside.Any(x => x.Gate == GateKind.Multiply) || wall.Gaps.Any(g => g.Gate == GateKind.Multiply)) multiplied = true;
        }
        return true;
    }

    private static MazeDesign? DrawZigZag(string name, int p, MazeRandom rng, float d, int lo, int hi)
    {
        var good = ZigZagWay.Of(GateKind.Multiply, Factor(rng, d));
        var (k, n) = Bad(rng, d);
        var bad = k == GateKind.Multiply ? ZigZagWay.Open : ZigZagWay.Of(k, n);
        if (rng.Chance(0.5)) (good, bad) = (bad, good);
        var middle = rng.Int(0, 3) switch
        {
            0 => ZigZagWay.Open,
            1 => ZigZagWay.Of(GateKind.Multiply, 2),
            2 => ZigZagWay.Of(GateKind.Subtract, rng.Int(2, 5)),
            _ => ZigZagWay.Locked(rng.Int(8, 10)),
        };
        var recipe = new ZigZagRecipe { Left = good, Right = bad, Middle = middle };
        var best = ZigZagMazeBuilder.Ways(recipe, 5, RowCapacity).Where(w => !w.Flow.Stuck && !w.Flow.Dead && !w.Flooded).MaxBy(w => w.Flow.Total);
        int exitN = ExitFactor(best.Flow.Total, lo, hi, rng);
        if (exitN > 0) recipe = new ZigZagRecipe { Left = recipe.Left, Right = recipe.Right, Middle = recipe.Middle, Exit = ZigZagWay.Of(GateKind.Multiply, exitN) };
        return Build(name, p, MazeFamily.ZigZag, "zigzag", "zig-zag", Strictness(p), dsg => ZigZagMazeBuilder.Build(dsg, recipe));
    }

    private static MazeDesign? DrawSpiral(string name, int p, MazeRandom rng, float d, int lo, int hi)
    {
        var recipe = new SpiralRecipe { Hand = rng.Chance(0.5) ? 1 : -1, StartDeg = rng.Range(0, 360) };
        int items = rng.Int(2, d < 0.5f ? 3 : 4);
        float at = rng.Range(0.05f, 0.2f);
        var flow = BallFlow.Start(5);
        for (int i = 0; i < items && at < 0.95f; i++)
        {
            if (flow.Total >= 15 && !recipe.Items.Any(x => x.Lock > 0) && rng.Chance(0.3 + 0.2 * d))
            {
                int need = rng.Int(8, 10);
                recipe.Items.Add(new SpiralItem(at, null, 0, need));
                flow = flow.ThroughLock(need);
            }
            else if (flow.Total > 10 && rng.Chance(0.25))
            {
                var (k, n) = Bad(rng, d);
                if (k == GateKind.Multiply) n = 2;
                recipe.Items.Add(new SpiralItem(at, k, n));
                flow = flow.Through(k, n);
            }
            else
            {
                int n = Factor(rng, d);
                while (n > 2 && flow.Total * (1 + n) > SpiralCapacity) n--;
                if (flow.Total * (1 + n) > SpiralCapacity) break;
                recipe.Items.Add(new SpiralItem(at, GateKind.Multiply, n));
                flow = flow.Through(GateKind.Multiply, n);
            }
            at += rng.Range(0.2f, 0.32f);
        }
        if (flow.Stuck || flow.Dead) return null;
        int exitN = ExitFactor(flow.Total, lo, hi, rng);
        if (exitN > 0) recipe.Items.Add(new SpiralItem(1f, GateKind.Multiply, exitN));
        return Build(name, p, MazeFamily.Spiral, "spiral", "spiral", Strictness(p), dsg => SpiralMazeBuilder.Build(dsg, recipe));
    }

    // ---- helpers ------------------------------------------------------------------------------------

    private static RingWall W(params RingGap[] gaps)
    {
        var w = new RingWall();
        w.Gaps.AddRange(gaps);
        return w;
    }

    private static RingWall With(this RingWall wall, params ArcItem[] items)
    {
        wall.Inside.AddRange(items);
        return wall;
    }

    private static RingGap G(float angle, GateKind? kind = null, int n = 0) => new(angle, kind, n);

    private static RingGap Lock(float angle, int count) => new(angle, null, 0, count);

    private static ArcItem Item(float angle, GateKind kind, int n) => ArcItem.Of(angle, kind, n);

    private static MazeDesign Ring(string name, int p, string shape, string lesson, int sides, params RingWall[] walls)
    {
        var recipe = new RingRecipe { Sides = sides, RotationDeg = sides == 4 ? -90f : sides == 0 ? 0f : -90f };
        recipe.Walls.AddRange(walls);
        RingMazeBuilder.SnapGaps(recipe);
        if (!SinksSafe(recipe)) throw new InvalidOperationException($"{name}: a sink where a multiplied ball can reach it");
        if (!ItemsClear(recipe)) throw new InvalidOperationException($"{name}: a gate too near where the balls come in or wait");
        return Build(name, p, MazeFamily.Rings, shape, lesson, Strictness(p), d => RingMazeBuilder.Build(d, recipe));
    }

    private static MazeDesign ZigZag(string name, int p, string lesson, ZigZagRecipe recipe) =>
        Build(name, p, MazeFamily.ZigZag, "zigzag", lesson, Strictness(p), d => ZigZagMazeBuilder.Build(d, recipe));

    private static MazeDesign Spiral(string name, int p, string lesson, SpiralRecipe recipe, params SpiralItem[] items)
    {
        recipe.Items.AddRange(items);
        return Build(name, p, MazeFamily.Spiral, "spiral", lesson, Strictness(p), d => SpiralMazeBuilder.Build(d, recipe));
    }

    private static MazeDesign Build(string name, int p, MazeFamily family, string shape, string lesson, float strictness, Action<MazeDesign> build)
    {
        var design = new MazeDesign { Name = name, Position = p, Family = family, Shape = shape, Lesson = lesson, Strictness = strictness };
        build(design);
        return design;
    }
}
