using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class PhysicsMotionTests
{
    [Theory]
    [InlineData(BodyKind.Dynamic, true)]
    [InlineData(BodyKind.Kinematic, false)]
    [InlineData(BodyKind.Static, false)]
    public void Only_dynamic_bodies_fall(BodyKind kind, bool falls)
    {
        using var scene = new PhysicsScene();
        var space = PhysicsScene.Space("Space");
        var ball = PhysicsScene.Ball(space.Transform, new Vector3(0, 10, 0), radius: 0.5f);
        ball.Kind = kind;

        scene.Seconds(1f);

        float y = ball.Transform.LocalPosition.Y;
        if (falls)
        {
            // Free fall for one second: 4.9 units (a step of jitter and integration order aside).
            Assert.InRange(10f - y, 4.6f, 5.1f);
            Assert.InRange(ball.Velocity.Y, -10.2f, -9.4f);
        }
        else
        {
            Assert.Equal(10f, y, 3);
            Assert.Equal(Vector3.Zero, ball.Velocity);
        }
    }

    [Theory]
    [InlineData(ForceMode.Force, false, 1f / 60f)]
    [InlineData(ForceMode.Acceleration, false, 2f / 60f)]
    [InlineData(ForceMode.Impulse, true, 1f)]
    [InlineData(ForceMode.VelocityChange, true, 2f)]
    public void Forces_and_impulses_change_velocity_by_the_expected_amount(ForceMode mode, bool atOnce, float expected)
    {
        using var scene = new PhysicsScene();
        // Turned space, so the push has to be converted from world to local and back.
        var space = PhysicsScene.Space("Space", degrees: 35f, gravity: Vector3.Zero);
        var ball = PhysicsScene.Ball(space.Transform, Vector3.Zero, radius: 0.5f);
        ball.Mass = 2f;
        ball.LinearDrag = 0f;
        scene.Frames(1);

        ball.AddForce(new Vector3(0, 2f, 0), mode);
        if (atOnce) Assert.Equal(expected, ball.Velocity.Y, 4);
        scene.Frames(1);

        Assert.Equal(expected, ball.Velocity.Y, 4);
        Assert.Equal(0f, ball.Velocity.X, 4);
        // A force lasts one step only.
        scene.Frames(2);
        Assert.Equal(expected, ball.Velocity.Y, 4);
    }

    [Fact]
    public void Torque_spins_and_fixed_rotation_does_not()
    {
        using var scene = new PhysicsScene();
        var space = PhysicsScene.Space("Space", gravity: Vector3.Zero);
        var free = PhysicsScene.Ball(space.Transform, new Vector3(-3, 0, 0), radius: 0.5f);
        var fixedBall = PhysicsScene.Ball(space.Transform, new Vector3(3, 0, 0), radius: 0.5f);
        free.AngularDrag = fixedBall.AngularDrag = 0f;
        fixedBall.FixedRotation = true;
        scene.Frames(1);

        free.AddTorque(90f, ForceMode.VelocityChange);
        fixedBall.AddTorque(90f, ForceMode.VelocityChange);
        scene.Seconds(1f);

        Assert.Equal(90f, free.AngularVelocity, 2);
        Assert.InRange(free.Transform.LocalEulerAngles.Z, 87f, 93f);
        Assert.Equal(0f, fixedBall.AngularVelocity);
        Assert.Equal(0f, fixedBall.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Velocity_reads_and_writes_in_world_space_inside_a_turned_space()
    {
        using var scene = new PhysicsScene();
        var space = PhysicsScene.Space("Space", new Vector3(3, 4, 0), degrees: 90f, gravity: Vector3.Zero);
        var ball = PhysicsScene.Ball(space.Transform, Vector3.Zero, radius: 0.5f);
        scene.Frames(1);

        ball.Velocity = new Vector3(2f, 0, 0);
        AssertClose(new Vector3(2f, 0, 0), ball.Velocity);
        var start = ball.Position;
        scene.Seconds(0.5f);

        AssertClose(start + new Vector3(1f, 0, 0), ball.Position, 0.05f);
        // In the space's frame (turned a quarter) the ball went along its local -y.
        Assert.True(ball.Transform.LocalPosition.Y < -0.9f);
    }

    [Fact]
    public void Turning_the_space_turns_gravity_and_wakes_resting_bodies()
    {
        using var scene = new PhysicsScene();
        var space = PhysicsScene.Space("Maze");
        PhysicsScene.Box(space.Transform, 2f);
        var ball = PhysicsScene.Ball(space.Transform, new Vector3(0, -1.5f, 0), radius: 0.2f);
        scene.Seconds(3f);
        Assert.True(ball.IsSleeping, "a ball at rest on the floor falls asleep");
        var rest = ball.Transform.LocalPosition;
        Assert.InRange(rest.Y, -1.85f, -1.75f);

        // A quarter turn counter-clockwise: world down is now the space's local -x.
        space.Transform.LocalEulerAngles = new Vector3(0, 0, 90f);
        scene.Seconds(1.5f);

        var now = ball.Transform.LocalPosition;
        Assert.InRange(now.X, -1.85f, -1.75f);
        Assert.InRange(now.Y, -1.85f, -1.6f);
        Assert.Equal(new Vector2(-9.81f, 0f), Round(space.LocalGravity));
    }

    [Fact]
    public void A_growing_collider_follows_its_object_scale()
    {
        using var scene = new PhysicsScene();
        var space = PhysicsScene.Space("Space", gravity: Vector3.Zero);
        var ball = PhysicsScene.Ball(space.Transform, Vector3.Zero, radius: 0.5f);
        ball.Transform.LocalScale = Vector3.Zero;
        scene.Frames(1);
        var probe = new Vector3(0.4f, 0, 0);
        Assert.Empty(space.OverlapPoint(probe));
        Assert.Single(space.OverlapPoint(Vector3.Zero));

        for (int i = 1; i <= 30; i++)
        {
            ball.Transform.LocalScale = Vector3.One * (i / 30f);
            scene.Frames(1);
        }

        Assert.Single(space.OverlapPoint(ball.Position + probe));
    }

    [Fact]
    public void Many_balls_made_at_one_point_separate_without_exploding()
    {
        using var scene = new PhysicsScene();
        var space = PhysicsScene.Space("Maze");
        PhysicsScene.Box(space.Transform, 3f);
        var balls = new List<Rigidbody>();
        float maxSpeed = 0f;
        // As a multiplier gate does: two new balls per frame at the gate, each growing from nothing over 0.5 s.
        for (int frame = 0; frame < 120; frame++)
        {
            if (balls.Count < 60)
                for (int k = 0; k < 2; k++)
                {
                    var b = PhysicsScene.Ball(space.Transform, new Vector3(0, 1f, 0), radius: 0.1f);
                    b.Transform.LocalScale = Vector3.Zero;
                    b.GameObject.AddComponent<Grow>();
                    balls.Add(b);
                }
            scene.Frames(1);
            foreach (var b in balls) maxSpeed = Math.Max(maxSpeed, b.Velocity.Length());
        }
        scene.Seconds(2f);

        Assert.InRange(maxSpeed, 0f, 7f);
        for (int i = 0; i < balls.Count; i++)
        {
            var p = balls[i].Transform.LocalPosition;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
            Assert.InRange(p.X, -2.95f, 2.95f);
            Assert.InRange(p.Y, -2.95f, 2.95f);
            for (int j = 0; j < i; j++)
                Assert.True(Vector3.Distance(p, balls[j].Transform.LocalPosition) > 0.17f, $"balls {i} and {j} still overlap");
        }
    }

    private sealed class Grow : Behaviour
    {
        private float _t;

        protected override void Update()
        {
            _t = Math.Min(1f, _t + Engine.Time.Time.DeltaTime / 0.5f);
            Transform.LocalScale = Vector3.One * _t;
        }
    }

    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
