using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class PhysicsSpaceTests
{
    [Fact]
    public void A_body_moved_to_another_space_keeps_its_world_position_and_velocity()
    {
        using var scene = new PhysicsScene();
        var maze = PhysicsScene.Space("Maze", new Vector3(1, 2, 0), degrees: 30f, gravity: Vector3.Zero);
        var bottle = PhysicsScene.Space("Bottle", new Vector3(-4, -3, 0), degrees: -70f, gravity: Vector3.Zero);
        var ball = PhysicsScene.Ball(maze.Transform, new Vector3(0.5f, -0.25f, 0));
        scene.Frames(1);
        ball.Velocity = new Vector3(1f, 2f, 0);
        scene.Frames(1);
        var position = ball.Position;
        var velocity = ball.Velocity;

        ball.Transform.SetParent(bottle.Transform);

        Assert.Same(bottle, ball.Space);
        PhysicsMotionTests.AssertClose(position, ball.Position);
        PhysicsMotionTests.AssertClose(velocity, ball.Velocity);
        scene.Frames(6);
        PhysicsMotionTests.AssertClose(position + velocity * 0.1f, ball.Position);
        PhysicsMotionTests.AssertClose(velocity, ball.Velocity);
    }

    [Fact]
    public void A_ball_leaving_a_turning_space_keeps_the_speed_the_turn_gave_it()
    {
        using var scene = new PhysicsScene();
        scene.System.SimulateOutsideSpaces = true;
        scene.System.Gravity = Vector3.Zero;
        var maze = PhysicsScene.Space("Maze", gravity: Vector3.Zero);
        var ball = PhysicsScene.Ball(maze.Transform, new Vector3(2f, 0, 0));
        ball.LimitSpeed = false;
        // 90 degrees (π/2 radians) a second, counter-clockwise: a point 2 units out moves at π units a second.
        for (int i = 0; i < 30; i++)
        {
            maze.Transform.LocalEulerAngles = new Vector3(0, 0, 1.5f * i);
            scene.Frames(1);
        }
        var position = ball.Position;
        // The turn over the last step ran from 42 to 43.5 degrees.
        var expected = new Vector3(-MathF.Sin(42.75f * MathUtil.Deg2Rad), MathF.Cos(42.75f * MathUtil.Deg2Rad), 0) * MathF.PI;
        PhysicsMotionTests.AssertClose(expected, ball.Velocity, 0.05f);

        ball.Transform.SetParent(null);

        Assert.Null(ball.Space);
        Assert.True(ball.InSimulation);
        PhysicsMotionTests.AssertClose(position, ball.Position);
        PhysicsMotionTests.AssertClose(expected, ball.Velocity, 0.05f);
    }

    [Fact]
    public void A_body_outside_every_space_stops_unless_outside_simulation_is_on()
    {
        using var scene = new PhysicsScene();
        var maze = PhysicsScene.Space("Maze");
        var ball = PhysicsScene.Ball(maze.Transform, Vector3.Zero);
        scene.Frames(10);
        ball.Transform.SetParent(null);
        var stopped = ball.Position;

        scene.Frames(10);
        Assert.False(ball.InSimulation);
        Assert.Equal(stopped, ball.Position);

        scene.System.SimulateOutsideSpaces = true;
        scene.Frames(10);
        Assert.True(ball.InSimulation);
        Assert.True(ball.Position.Y < stopped.Y - 0.05f, "it falls under the outside gravity, keeping its speed");
    }

    [Fact]
    public void A_space_added_above_existing_bodies_takes_them_in()
    {
        using var scene = new PhysicsScene();
        var root = new GameObject("Maze");
        var ball = PhysicsScene.Ball(root.Transform, Vector3.Zero);
        Assert.False(ball.InSimulation);

        var space = root.AddComponent<PhysicsSpace>();
        Assert.Same(space, ball.Space);
        EngineObject.DestroyImmediate(space);
        Assert.False(ball.InSimulation);
    }

    [Fact]
    public void Removing_a_space_hands_its_bodies_to_the_space_above_with_their_world_velocity()
    {
        using var scene = new PhysicsScene();
        var outer = PhysicsScene.Space("Level", gravity: Vector3.Zero);
        var innerObject = new GameObject("Bottle");
        innerObject.Transform.SetParent(outer.Transform, false);
        innerObject.Transform.LocalPosition = new Vector3(2, 1, 0);
        innerObject.Transform.LocalEulerAngles = new Vector3(0, 0, 40);
        var inner = innerObject.AddComponent<PhysicsSpace>();
        inner.Gravity = Vector3.Zero;
        var ball = PhysicsScene.Ball(innerObject.Transform, new Vector3(0.3f, 0, 0));
        scene.Frames(1);
        ball.Velocity = new Vector3(1f, -0.5f, 0);
        scene.Frames(1);
        Assert.Same(inner, ball.Space);
        var velocity = ball.Velocity;
        var position = ball.Position;

        EngineObject.DestroyImmediate(inner);

        Assert.Same(outer, ball.Space);
        PhysicsMotionTests.AssertClose(position, ball.Position);
        PhysicsMotionTests.AssertClose(velocity, ball.Velocity);
    }

    [Fact]
    public void Queries_find_colliders_at_world_points_of_a_moved_space()
    {
        using var scene = new PhysicsScene();
        var space = PhysicsScene.Space("Maze", new Vector3(10, 0, 0), degrees: 90f, gravity: Vector3.Zero);
        // Local x runs along world y in this space.
        var wall = PhysicsScene.Wall(space.Transform, new Vector3(2, 0, 0), new Vector2(1, 1));
        var gate = PhysicsScene.Trigger(space.Transform, new Vector3(-2, 0, 0), new Vector2(1, 1));
        scene.Frames(1);

        Assert.Equal(new Collider[] { wall }, space.OverlapPoint(new Vector3(10, 2.3f, 5)));
        Assert.Equal(new Collider[] { gate }, space.OverlapPoint(new Vector3(10, -2, 0)));
        Assert.Empty(space.OverlapPoint(new Vector3(10, -2, 0), includeTriggers: false));
        Assert.Empty(space.OverlapPoint(new Vector3(12, 0, 0)));
        Assert.Equal(2, space.OverlapCircle(new Vector3(10, 0, 0), 1.6f).Count);
        Assert.Empty(space.OverlapCircle(new Vector3(10, 0, 0), 1.4f));
    }

    /// <summary>
    /// 150 balls take the one-core path; 1600 and 3200 split their step over cores (balls directly
    /// in the space, or under a holder inside it): each must repeat exactly, and end the same on any
    /// number of cores, with a ball that game code moves and a ball with a child of its own (both
    /// read in and written back apart from the rest) among them.
    /// </summary>
    [Theory]
    [InlineData(150, 240, false)]
    [InlineData(1600, 150, false)]
    [InlineData(1600, 150, true)]
    [InlineData(3200, 90, false)]
    public void Runs_with_the_same_inputs_end_in_the_same_positions_on_any_number_of_cores(int count, int frames, bool holder)
    {
        var first = Run(threads: 1);
        Assert.True(first.Length >= 2 * (count - 1));
        foreach (int threads in new[] { 1, 2, 4, 8 })
            Assert.Equal(first, Run(threads));

        float[] Run(int threads)
        {
            using var scene = new PhysicsScene();
            scene.System.Threads = threads;
            var maze = PhysicsScene.Space("Maze");
            float half = count > 500 ? 5f : 2f;
            PhysicsScene.Box(maze.Transform, half);
            PhysicsScene.Wall(maze.Transform, new Vector3(0, 0.5f, 0), new Vector2(2, 0.2f), degrees: 20f);
            var balls = new List<Rigidbody>();
            var parent = maze.Transform;
            if (holder)
            {
                parent = new GameObject("Balls").Transform;
                parent.SetParent(maze.Transform, worldPositionStays: false);
                parent.LocalPosition = new Vector3(0.05f, 0f, 0f);
            }
            int perRow = (int)((2 * half - 0.6f) / 0.23f);
            for (int i = 0; i < count; i++) balls.Add(PhysicsScene.Ball(parent, new Vector3(-half + 0.3f + (i % perRow) * 0.23f, half - 0.3f - (i / perRow) * 0.23f, 0)));
            new GameObject("Mark").Transform.SetParent(balls[5].Transform, worldPositionStays: false);
            for (int f = 0; f < frames; f++)
            {
                maze.Transform.LocalEulerAngles = new Vector3(0, 0, f * 3f);
                if (f == 60) balls[3].Transform.LocalPosition = new Vector3(0.1f, 0.2f, 0);
                if (f == 100) EngineObject.Destroy(balls[7].GameObject);
                if (f == 120) PhysicsScene.Ball(maze.Transform, Vector3.Zero, name: "Late");
                scene.Frames(1);
            }
            return balls.Where(b => !b.IsGone).SelectMany(b => new[] { b.Transform.LocalPosition.X, b.Transform.LocalPosition.Y }).ToArray();
        }
    }
}
