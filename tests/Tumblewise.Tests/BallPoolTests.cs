using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Tumblewise.Bot;

namespace Tumblewise.Tests;

/// <summary>
/// The level's ball pool: a ball from it is a new copy of its template to every rule, view and
/// the physics, and a level plays the same, frame by frame, with the pool as without it.
/// </summary>
public sealed class BallPoolTests
{
    private static GameTestMaze Shaft() => new GameTestMaze(start: 3, target: 10).Pocket(new Vector2(0f, 2f), 0.9f);

    /// <summary>What a ball shows to the game, the views and the physics, one named entry per piece of state.</summary>
    private static IEnumerable<(string What, object? Value)> StateOf(GameObject ball)
    {
        var t = ball.Transform;
        var body = ball.GetComponent<Rigidbody>()!;
        var shape = ball.GetComponent<CircleCollider>()!;
        var look = ball.GetComponent<InstancedSphere>()!;
        yield return ("name", ball.Name);
        yield return ("tag", ball.Tag);
        yield return ("layer", ball.Layer);
        yield return ("active", ball.ActiveInHierarchy);
        yield return ("parent", t.Parent);
        yield return ("local position", t.LocalPosition);
        yield return ("local rotation", t.LocalRotation);
        yield return ("local scale", t.LocalScale);
        yield return ("components", string.Join(",", ball.Components.Select(c => c.GetType().Name)));
        yield return ("children", t.ChildCount);
        yield return ("body on", body.Enabled);
        yield return ("in the physics", body.InSimulation);
        yield return ("velocity", body.Velocity);
        yield return ("spin", body.AngularVelocity);
        yield return ("asleep", body.IsSleeping);
        yield return ("mass", body.Mass);
        yield return ("kind", body.Kind);
        yield return ("shape on", shape.Enabled);
        yield return ("shape in the physics", shape.IsSimulating);
        yield return ("trigger", shape.IsTrigger);
        yield return ("radius", shape.Radius);
        yield return ("look on", look.Enabled);
        yield return ("colour", look.Material);
        yield return ("drawn radius", look.Radius);
    }

    [Fact]
    public void A_reused_ball_is_a_new_copy_of_its_template_in_every_piece_of_state()
    {
        using var g = new GameWorld();
        g.StartLevelWith(Shaft());
        var pool = BallPool.instance!;
        var gm = g.Level;
        var template = gm.ballList[1];
        var parent = g.Maze.Transform;
        var at = g.Maze.Transform.TransformPoint(new Vector3(0f, 2f, 0f));

        // A ball lives a life: renamed by a gate, knocked about, recoloured, shrunk in the heap...
        var used = pool.Spawn(template, at, parent);
        g.Frames(3);
        used.Name = Division.DividedName;
        used.Layer = 4;
        used.Transform.LocalScale = new Vector3(0.3f);
        used.Transform.LocalEulerAngles = new Vector3(0, 0, 70f);
        used.GetComponent<Rigidbody>()!.Velocity = new Vector3(3f, 1f, 0f);
        used.GetComponent<InstancedSphere>()!.Material = gm.ballList[2].GetComponent<InstancedSphere>()!.Material;
        // ...and a gate takes it out of the level.
        BallRules.Remove(used, gm);
        Assert.True(g.Until(() => pool.ReturningCount == 0, 1), "the ball came back to the pool");
        Assert.Same(pool.Transform, used.Transform.Parent);

        var reused = pool.Spawn(template, at, parent);
        Assert.Same(used, reused);
        var fresh = GameObject.Instantiate(template, at, Quaternion.Identity, parent);
        fresh.Transform.LocalScale = Vector3.Zero;

        var expected = StateOf(fresh).ToList();
        var actual = StateOf(reused).ToList();
        Assert.Equal(expected.Select(e => e.What), actual.Select(a => a.What));
        for (int i = 0; i < expected.Count; i++)
            Assert.True(Equals(expected[i].Value, actual[i].Value), $"{expected[i].What}: a new copy has {expected[i].Value}, the reused ball {actual[i].Value}");

        // It grows in to its template's size, as a gate's new ball does.
        g.Seconds(BallPool.GrowSeconds + 0.1f);
        Assert.Equal(template.Transform.LocalScale, reused.Transform.LocalScale);
        Assert.Equal(0, pool.GrowingCount);
    }

    [Fact]
    public void A_waiting_ball_is_out_of_the_level_for_every_rule_and_view()
    {
        using var g = new GameWorld();
        g.StartLevelWith(Shaft());
        var pool = BallPool.instance!;
        Assert.True(pool.ReadyCount > 0);
        Assert.Equal(BallPool.StockPerTemplate(3, 10, g.Level.GateTemplateCount) * g.Level.GateTemplateCount, pool.ReadyCount);
        foreach (var child in pool.Transform.Children)
        {
            var ball = child.GameObject;
            Assert.False(ball.GetComponent<Rigidbody>()!.InSimulation, $"{ball.Name} waits out of the physics");
            Assert.False(ball.GetComponent<InstancedSphere>()!.Enabled, $"{ball.Name} is not drawn");
        }
        // Nothing of the pool is the maze's, the bottle's or a root ball.
        Assert.Equal(3, g.Level.count);
        Assert.Equal(0, g.Bottle.curCount);
        Assert.DoesNotContain(g.World.Scenes.AllRoots(), r => BallRules.IsBall(r));
        Assert.Null(pool.Transform.Parent);
    }

    /// <summary>
    /// Everything a level's rules count, frame by frame, while the bot plays it: with the level's
    /// pool, or with the pool gone before play begins (every gate ball a new copy, as before there was one).
    /// </summary>
    private static (List<string> Frames, LevelOutcome Outcome, int Taken, int Reused) Play(int level, bool pool)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tw-pool-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var session = LevelSession.Start(level, seed: 1, dir);
            session.Step();
            int taken = 0, reused = 0;
            if (!pool) EngineObject.DestroyImmediate(BallPool.instance!.GameObject);
            var frames = new List<string>();
            while (session.Step())
            {
                var gm = GameManager.instance!;
                var bottle = FillTriger.instance!;
                var heap = bottle.GetComponent<SettledHeap>()!;
                frames.Add($"count {gm.count} in flight {gm.newBalList.Count} bottle {bottle.curCount} heap {heap.Count} children {bottle.Transform.ChildCount} maze {BallsUnder(gm.Maze!.Transform)}");
                if (BallPool.instance is { } p) (taken, reused) = (p.Taken, p.Reused);
            }
            return (frames, session.PlayToEnd(), taken, reused);
        }
        finally { GameWorld.Delete(dir); }
    }

    private static int BallsUnder(Transform t)
    {
        int n = BallRules.IsBall(t.GameObject) && t.GameObject.ActiveInHierarchy ? 1 : 0;
        foreach (var child in t.Children) n += BallsUnder(child);
        return n;
    }

    [Theory]
    [InlineData(3, false)]  // two multipliers in a row
    [InlineData(12, false)] // gates combined
    [InlineData(16, true)]  // gates take multiplied balls out, and those are used again
    [InlineData(19, true)]
    public void A_level_plays_frame_by_frame_the_same_with_the_pool_as_with_new_copies(int level, bool takesOut)
    {
        // The first level a process plays replays a little differently from every later one (with
        // or without the pool), so the two runs compared are never the process's first.
        Play(level, pool: true);
        var withPool = Play(level, pool: true);
        var without = Play(level, pool: false);
        Assert.True(withPool.Outcome.Won, $"{withPool.Outcome.Maze}: {withPool.Outcome.Balls} of {withPool.Outcome.Target}");
        Assert.Equal(without.Outcome, withPool.Outcome);
        Assert.Equal(without.Frames.Count, withPool.Frames.Count);
        for (int i = 0; i < without.Frames.Count; i++)
            Assert.True(without.Frames[i] == withPool.Frames[i], $"frame {i}: new copies {without.Frames[i]}, pool {withPool.Frames[i]}");
        Assert.True(withPool.Taken >= withPool.Outcome.Balls - withPool.Outcome.StartCount, $"{withPool.Taken} balls from the pool");
        if (takesOut) Assert.True(withPool.Reused > 0, "balls a gate took out came back to the pool");
    }

    [Fact]
    public void A_restart_and_the_next_level_each_start_with_a_new_full_pool()
    {
        using var g = new GameWorld();
        g.StartLevelWith(Shaft());
        var first = BallPool.instance!;
        var template = g.Level.ballList[0];
        for (int i = 0; i < 4; i++) g.Level.newBalList.Add(first.Spawn(template, g.Maze.Transform.Position, g.Maze.Transform));
        int full = first.ReadyCount + 4;

        // The same level again: the scene is new, its pool too.
        GameMgr.instance!.LoadGame();
        Assert.True(g.Until(() => BallPool.instance is { } p && p != first && GameManager.instance?.Maze is not null, 10), "the level loaded again");
        Assert.False(EngineObject.IsAlive(first), "the old pool went with its scene");
        var again = BallPool.instance!;
        Assert.Equal(full, again.ReadyCount);
        Assert.Equal(0, again.Taken);
        Assert.Empty(g.Level.newBalList);
        Assert.Equal(3, g.Level.count);

        // The next level: a pool sized for its target.
        GamePrefs.Instance.CurLevel = 2;
        GameMgr.instance!.LoadGame();
        Assert.True(g.Until(() => BallPool.instance is { } p && p != again && GameManager.instance?.Maze is not null, 10), "the next level loaded");
        var next = BallPool.instance!;
        var player = g.Maze.GetComponent<Player>()!;
        int templates = g.Level.GateTemplateCount;
        Assert.Equal(BallPool.StockPerTemplate(player.startCount, player.targetCount, templates) * templates, next.ReadyCount);
        Assert.Equal(player.startCount, g.Level.count);
    }
}
