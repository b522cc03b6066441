using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Tumblewise.Tests;

/// <summary>The gates acting on balls that roll into them through the real physics.</summary>
public sealed class GameGateTests
{
    private static readonly Vector2 PocketAt = new(3f, 3f);

    /// <summary>A closed shaft with a gate in it and a closed pocket aside, so no ball reaches the bottle.</summary>
    private static GameTestMaze ShaftMaze(int start, Action<GameTestMaze> gates)
    {
        var m = new GameTestMaze(start: start)
            .Wall(new Vector2(-0.6f, 1f), new Vector2(-0.6f, -3.5f))
            .Wall(new Vector2(0.6f, 1f), new Vector2(0.6f, -3.5f))
            .Wall(new Vector2(-0.75f, -3.5f), new Vector2(0.75f, -3.5f))
            .Pocket(PocketAt, 0.9f);
        gates(m);
        return m;
    }

    private static void Park(GameWorld g, IEnumerable<GameObject> balls)
    {
        int i = 0;
        foreach (var b in balls) g.Place(b, PocketAt + new Vector2(-0.5f + 0.35f * (i % 4), -0.5f + 0.35f * (i++ / 4)));
    }

    [Fact]
    public void X3_hit_by_one_ball_makes_three_one_then_two_a_frame_and_closes_after_the_fifth_ball()
    {
        using var g = new GameWorld();
        g.StartLevelWith(ShaftMaze(5, m => m.Multiplier("X3", new Vector2(0, -1f), new Vector2(1.0f, 0.4f), 3)));
        var gate = g.Get<Multiplicator>("X3");
        var balls = g.StartBalls;
        Assert.Equal(5, g.Level.count);
        Park(g, balls.Skip(1));
        g.Place(balls[0], new Vector2(0, 0.3f));

        Assert.True(g.Until(() => gate.ballCount > 0, 5));
        Assert.Equal(3, gate.ballCount);
        Assert.Equal(8, g.Level.count);
        Assert.Single(g.Level.newBalList);
        Assert.Equal(5, gate.startCount);
        g.Frames(1);
        Assert.Equal(3, g.Level.newBalList.Count);
        Assert.All(g.Level.newBalList, b => Assert.Same(gate.Transform, b.Transform.Parent));
        Assert.Equal("X3", gate.text!.Text);

        for (int i = 1; i < 5; i++)
        {
            int before = gate.ballCount;
            g.Place(balls[i], new Vector2(0, 0.3f));
            Assert.True(g.Until(() => gate.ballCount > before, 5), $"ball {i + 1} reached the gate");
            Assert.Equal(before + 3, gate.ballCount);
            Assert.Equal(i < 4, gate.GetComponent<Collider>()!.Enabled);
        }
        Assert.Equal(15, gate.ballCount);
        Assert.Equal(5 + 15, g.Level.count);
        g.Frames(3);
        Assert.Equal(15, g.Level.newBalList.Count);
        Assert.Equal(20, g.Maze.GetComponentsInChildren<Rigidbody>().Count(r => r.GameObject.Tag == "Ball"));
    }

    [Fact]
    public void A_ball_is_multiplied_once_by_each_gate_and_never_twice_by_one()
    {
        using var g = new GameWorld();
        g.StartLevelWith(ShaftMaze(3, m => m
            .Multiplier("First", new Vector2(0, 0f), new Vector2(1.0f, 0.3f), 2)
            .Multiplier("Second", new Vector2(0, -1.5f), new Vector2(1.0f, 0.3f), 2)));
        var first = g.Get<Multiplicator>("First");
        var second = g.Get<Multiplicator>("Second");
        var balls = g.StartBalls;
        Park(g, balls.Skip(1));
        // Above the first gate, in the middle of the shaft.
        g.Place(balls[0], new Vector2(0, 0.7f));
        Assert.True(g.Until(() => second.ballCount > 0, 5));
        g.Seconds(1.5f);

        Assert.Equal(2, first.ballCount);
        // The ball and the two it made pass the second gate: each is doubled there once.
        Assert.Equal(6, second.ballCount);
        Assert.Equal(3 + 2 + 6, g.Level.count);

        // Back through the second gate: it took the ball as its child, so it is ignored.
        int again = second.ballCount;
        g.Place(balls[0], new Vector2(0, -1.1f));
        g.Seconds(1f);
        Assert.Equal(again, second.ballCount);
    }

    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 0 })]
    [InlineData(6, new[] { 0, 1, 2, 3, 4 })]
    public void Multiplied_balls_never_take_the_last_template(int templates, int[] allowed)
    {
        using var g = new GameWorld();
        g.StartLevelWith(ShaftMaze(1, m => m.Multiplier("X20", new Vector2(0, -1f), new Vector2(1.0f, 0.4f), 20)));
        var all = g.Level.ballList.ToList();
        g.Level.ballList = all.Take(templates).ToList();
        g.Place(g.StartBalls[0], new Vector2(0, 0.3f));
        Assert.True(g.Until(() => g.Level.newBalList.Count == 20, 5));
        var names = allowed.Select(i => all[i].Name).ToHashSet();
        Assert.All(g.Level.newBalList, b => Assert.Contains(b.Name, names));
    }

    [Fact]
    public void Minus_two_destroys_the_first_two_balls_then_switches_itself_off()
    {
        using var g = new GameWorld();
        g.StartLevelWith(ShaftMaze(3, m => m.Subtract("Minus", new Vector2(0, -1f), new Vector2(1.0f, 0.4f), 2)));
        var gate = g.Get<Subtraction>("Minus");
        var label = gate.Transform.GetChild(1).GameObject.GetComponent<TextMesh3D>()!;
        Assert.Equal("-2", label.Text);
        var balls = g.StartBalls;
        Park(g, balls);

        g.Place(balls[0], new Vector2(0, 0.3f));
        Assert.True(g.Until(() => gate.n == 1, 5));
        Assert.Equal(2, g.Level.count);
        Assert.Equal("-1", label.Text);
        Assert.False(EngineObject.IsAlive(balls[0]) && balls[0].ActiveSelf);

        g.Place(balls[1], new Vector2(0, 0.3f));
        Assert.True(g.Until(() => gate.n == 0, 5));
        Assert.False(gate.GameObject.ActiveSelf);
        Assert.Equal(1, g.Level.count);

        g.Place(balls[2], new Vector2(0, 0.3f));
        g.Seconds(1f);
        Assert.True(EngineObject.IsAlive(balls[2]) && balls[2].ActiveInHierarchy, "the third ball passes the switched-off gate");
        Assert.True(g.Maze.Transform.InverseTransformPoint(balls[2].Transform.Position).Y < -2.5f);
        Assert.Equal(1, g.Level.count);
    }

    [Fact]
    public void Divide_by_three_lets_every_third_ball_through_and_a_divided_ball_passes_uncounted()
    {
        using var g = new GameWorld();
        g.StartLevelWith(ShaftMaze(7, m => m.Divide("Div", new Vector2(0, -1f), new Vector2(1.0f, 0.4f), 3)));
        var gate = g.Get<Division>("Div");
        var balls = g.StartBalls;
        Park(g, balls);
        // A ball divided elsewhere before.
        balls[6].Name = Division.DividedName;

        var passed = new List<bool>();
        for (int i = 0; i < 6; i++)
        {
            var ball = balls[i];
            g.Place(ball, new Vector2(0, 0.3f));
            Assert.True(g.Until(() => ball.Name == Division.DividedName, 5), $"ball {i + 1} reached the gate");
            g.Frames(2);
            passed.Add(ball.ActiveInHierarchy);
        }
        Assert.Equal(new[] { false, false, true, false, false, true }, passed);
        Assert.Equal(7 - 4, g.Level.count);
        Assert.Equal(0, gate.count);

        g.Place(balls[6], new Vector2(0, 0.3f));
        g.Seconds(1f);
        Assert.True(balls[6].ActiveInHierarchy);
        Assert.Equal(0, gate.count);
        Assert.Equal(3, g.Level.count);
    }

    [Fact]
    public void A_chain_lock_opens_only_with_four_balls_inside_at_once()
    {
        using var g = new GameWorld();
        var maze = new GameTestMaze(start: 5)
            .Wall(new Vector2(-0.9f, 1f), new Vector2(-0.9f, -3.5f))
            .Wall(new Vector2(0.9f, 1f), new Vector2(0.9f, -3.5f))
            .Wall(new Vector2(-1f, -3.5f), new Vector2(1f, -3.5f))
            .Lock("Lock", new Vector2(-0.9f, -1f), new Vector2(0.9f, -1f), new Vector2(0, -0.55f), new Vector2(1.5f, 0.6f), 4)
            .Pocket(PocketAt, 0.9f);
        g.StartLevelWith(maze);
        var chain = g.Get<ChainTrigger>("Lock/Trigger");
        Assert.Equal("/4", chain.finalScore!.Text);
        var balls = g.StartBalls;
        Park(g, balls);

        // Three in, one taken out again: the count follows, the lock holds.
        for (int i = 0; i < 3; i++)
        {
            g.Place(balls[i], new Vector2(-0.5f + 0.5f * i, -0.2f));
            g.Seconds(0.4f);
        }
        Assert.Equal(3, chain.baseCount);
        Assert.Equal("3", chain.baseScore!.Text);
        Assert.All(balls.Take(3), b => Assert.Equal(ChainTrigger.CountedName, b.Name));
        g.Place(balls[0], PocketAt);
        g.Seconds(0.3f);
        Assert.Equal(2, chain.baseCount);
        Assert.NotEqual(ChainTrigger.CountedName, balls[0].Name);
        Assert.True(chain.Transform.Parent!.GameObject.ActiveSelf);

        // Two more make four inside at once: the lock opens and the balls fall through.
        g.Place(balls[3], new Vector2(-0.4f, 0.1f));
        g.Place(balls[4], new Vector2(0.4f, 0.1f));
        Assert.True(g.Until(() => !chain.Transform.Parent!.GameObject.ActiveSelf, 3));
        Assert.Equal(4, chain.baseCount);
        g.Seconds(1f);
        Assert.True(g.Maze.Transform.InverseTransformPoint(balls[3].Transform.Position).Y < -2.5f);
    }

    [Fact]
    public void A_chain_lock_count_never_goes_below_zero()
    {
        using var g = new GameWorld();
        var maze = new GameTestMaze(start: 1)
            .Lock("Lock", new Vector2(-0.9f, -1.5f), new Vector2(0.9f, -1.5f), new Vector2(0, 0f), new Vector2(1.5f, 1.5f), 4)
            .Pocket(PocketAt, 0.9f);
        g.StartLevelWith(maze);
        var chain = g.Get<ChainTrigger>("Lock/Trigger");
        var ball = g.StartBalls[0];
        g.Frames(3);
        Assert.Equal(1, chain.baseCount);
        // Counted once, then the count is lowered by hand (a lock that lost track); leaving keeps it at 0.
        chain.baseCount = 0;
        g.Place(ball, PocketAt);
        g.Frames(3);
        Assert.Equal(0, chain.baseCount);
    }

    [Fact]
    public void A_sink_switches_a_ball_off_but_keeps_it_counted_and_in_flight()
    {
        using var g = new GameWorld();
        g.StartLevelWith(ShaftMaze(1, m => m
            .Multiplier("X2", new Vector2(0, -0.5f), new Vector2(1.0f, 0.3f), 2)
            .Sink("Sink", new Vector2(0, -2.5f), new Vector2(1.0f, 0.6f))));
        g.Place(g.StartBalls[0], new Vector2(0, 0.3f));
        g.Seconds(2f);
        Assert.Equal(3, g.Level.count);
        Assert.Equal(2, g.Level.newBalList.Count);
        Assert.All(g.Level.newBalList, b => Assert.False(b.ActiveSelf));
        Assert.False(g.StartBalls.Count > 0 && g.StartBalls[0].ActiveInHierarchy);
    }

    [Fact]
    public void Many_balls_in_one_multiplier_within_a_moment_give_one_pulse_and_one_sound()
    {
        using var g = new GameWorld();
        g.StartLevelWith(ShaftMaze(6, m => m.Multiplier("X2", new Vector2(0, -1f), new Vector2(1.0f, 0.4f), 2)));
        var gate = g.Get<Multiplicator>("X2");
        int sounds = 0;
        void Count(int id) { if (id == 2) sounds++; }
        GameAudio.Played += Count;
        try
        {
            var balls = g.StartBalls;
            Park(g, balls);
            g.Frames(1);
            for (int i = 0; i < balls.Count; i++) g.Place(balls[i], new Vector2(-0.35f + 0.14f * i, -0.6f));
            Assert.True(g.Until(() => gate.ballCount == 12, 1));
            Assert.True(gate.IsPulsing, "the swell still runs");
            Assert.Equal(1, sounds);
        }
        finally { GameAudio.Played -= Count; }
    }

    [Fact]
    public void Balls_made_at_one_point_separate_smoothly()
    {
        using var g = new GameWorld();
        var maze = new GameTestMaze(start: 1).Pocket(new Vector2(0, -1f), 2f).Multiplier("X20", new Vector2(0, -1.5f), new Vector2(0.5f, 0.5f), 20);
        g.StartLevelWith(maze);
        g.Place(g.StartBalls[0], new Vector2(0, -1.1f));
        Assert.True(g.Until(() => g.Level.newBalList.Count == 20, 3));
        g.Seconds(2f);
        var local = g.Level.newBalList.Select(b => g.Maze.Transform.InverseTransformPoint(b.Transform.Position)).ToList();
        Assert.All(local, p =>
        {
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
            Assert.InRange(p.X, -2f, 2f);
            Assert.InRange(p.Y, -3f, 1f);
        });
        float closest = float.MaxValue;
        for (int i = 0; i < local.Count; i++)
            for (int j = i + 1; j < local.Count; j++)
                closest = Math.Min(closest, Vector2.Distance(new Vector2(local[i].X, local[i].Y), new Vector2(local[j].X, local[j].Y)));
        Assert.True(closest > 0.25f, $"balls overlap: closest centres {closest}");
        Assert.All(g.Level.newBalList, b => Assert.True(b.GetComponent<Rigidbody>()!.Velocity.Length() < 1f, "a settled pile"));
        Assert.All(g.Level.newBalList, b => Assert.Equal(Vector3.One, b.Transform.LocalScale));
    }
}
