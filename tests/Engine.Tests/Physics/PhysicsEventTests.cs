using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Tests.Async;

namespace Engine.Tests.Physics;

public sealed class PhysicsEventTests
{
    /// <summary>Records the trigger callbacks its object receives.</summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Events = new();
        public Action<Probe, Collider>? OnEnter;

        /// <summary>Events of a kind ("exit") or exact events ("exit:Ball").</summary>
        public int Count(string what) => Events.Count(e => e == what || e.StartsWith(what + ":", StringComparison.Ordinal));

        protected override void OnTriggerEnter(Collider other) { Events.Add("enter:" + other.GameObject.Name); OnEnter?.Invoke(this, other); }
        protected override void OnTriggerStay(Collider other) => Events.Add("stay:" + other.GameObject.Name);
        protected override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.GameObject.Name);
    }

    private sealed class HitProbe : Behaviour
    {
        public readonly List<string> Events = new();
        public Collision? LastCollision;

        protected override void OnCollisionEnter(Collision c) { Events.Add("hit:" + c.GameObject.Name); LastCollision = c; }
        protected override void OnCollisionExit(Collision c) => Events.Add("part:" + c.GameObject.Name);
    }

    private static (PhysicsSpace Space, Probe Gate, Rigidbody Ball, Probe BallProbe) Crossing()
    {
        var space = PhysicsScene.Space("Maze");
        PhysicsScene.Wall(space.Transform, new Vector3(0, -6, 0), new Vector2(8, 0.5f));
        var gate = PhysicsScene.Trigger(space.Transform, Vector3.Zero, new Vector2(4, 0.5f), "Gate").GameObject.AddComponent<Probe>();
        var ball = PhysicsScene.Ball(space.Transform, new Vector3(0, 2, 0));
        return (space, gate, ball, ball.GameObject.AddComponent<Probe>());
    }

    [Fact]
    public void Enter_and_exit_arrive_once_per_crossing_on_both_objects_with_stays_between()
    {
        using var scene = new PhysicsScene();
        var (_, gate, ball, ballProbe) = Crossing();

        scene.Seconds(2f);
        // Second crossing: put the ball back above the gate.
        ball.Transform.LocalPosition = new Vector3(0, 2, 0);
        ball.Velocity = Vector3.Zero;
        scene.Seconds(2f);

        foreach (var (probe, other) in new[] { (gate, "Ball"), (ballProbe, "Gate") })
        {
            Assert.Equal(2, probe.Count("enter"));
            Assert.Equal(2, probe.Count("exit"));
            // enter, one or more stays, exit; twice.
            var kinds = probe.Events.Select(e => e.Split(':')[0]).ToList();
            Assert.Equal("enter", kinds[0]);
            Assert.Equal("stay", kinds[1]);
            int firstExit = kinds.IndexOf("exit");
            Assert.All(kinds.Take(firstExit).Skip(1), k => Assert.Equal("stay", k));
            Assert.Equal("enter", kinds[firstExit + 1]);
            Assert.Equal("exit", kinds[^1]);
            Assert.All(probe.Events, e => Assert.EndsWith(":" + other, e));
        }
    }

    public static IEnumerable<object[]> Changes() => new[]
    {
        new object[] { "destroy" },
        new object[] { "destroy immediately" },
        new object[] { "deactivate" },
        new object[] { "switch the gate off" },
        new object[] { "move to another space" },
        new object[] { "create a ball" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Bodies_can_be_changed_from_inside_a_trigger_callback(string change)
    {
        using var log = new LogCapture();
        using var scene = new PhysicsScene();
        var (space, gate, ball, ballProbe) = Crossing();
        var elsewhere = PhysicsScene.Space("Bottle", new Vector3(20, 0, 0), gravity: Vector3.Zero);
        Rigidbody? made = null;
        gate.OnEnter = (self, other) =>
        {
            var go = other.GameObject;
            switch (change)
            {
                case "destroy": EngineObject.Destroy(go); break;
                case "destroy immediately": EngineObject.DestroyImmediate(go); break;
                case "deactivate": go.SetActive(false); break;
                case "switch the gate off": self.GetComponent<BoxCollider>()!.Enabled = false; break;
                case "move to another space": go.Transform.SetParent(elsewhere.Transform); break;
                case "create a ball" when made is null:
                    made = PhysicsScene.Ball(space.Transform, new Vector3(1, 0, 0), name: "Made");
                    break;
            }
        };

        scene.Seconds(2f);

        Assert.True(log.Count("", LogLevel.Error) == 0, string.Join("\n", log.Lines.Select(l => l.Message)));
        Assert.Equal(1, gate.Count("enter:Ball"));
        switch (change)
        {
            case "destroy":
            case "destroy immediately":
            case "deactivate":
                Assert.Equal(change == "deactivate", !ball.IsGone);
                Assert.False(ball.InSimulation);
                Assert.Equal(1, gate.Count("exit"));
                // The ball hears of the enter only if its turn came before the gate's handler ran.
                Assert.All(ballProbe.Events, e => Assert.Equal("enter:Gate", e));
                break;
            case "switch the gate off":
                Assert.Equal(new[] { "enter:Ball", "exit:Ball" }, gate.Events);
                Assert.Equal(new[] { "enter:Gate", "exit:Gate" }, ballProbe.Events);
                break;
            case "move to another space":
                Assert.Same(elsewhere, ball.Space);
                Assert.Equal(new[] { "enter:Ball", "exit:Ball" }, gate.Events);
                Assert.Equal(new[] { "enter:Gate", "exit:Gate" }, ballProbe.Events);
                break;
            case "create a ball":
                Assert.NotNull(made);
                Assert.True(made!.InSimulation);
                Assert.True(made.Transform.LocalPosition.Y < -3f, "the new ball falls");
                Assert.Equal(1, gate.Count("exit:Ball"));
                Assert.Equal(1, gate.Count("enter:Made"));
                Assert.Equal(1, gate.Count("exit:Made"));
                break;
        }
    }

    [Fact]
    public void A_destroyed_gate_sends_one_exit_to_the_ball_and_nothing_after()
    {
        using var scene = new PhysicsScene();
        var (_, gate, _, ballProbe) = Crossing();
        gate.OnEnter = (self, _) => EngineObject.Destroy(self.GameObject);

        scene.Seconds(2f);

        Assert.Equal(new[] { "enter:Gate", "exit:Gate" }, ballProbe.Events.Where(e => !e.StartsWith("stay", StringComparison.Ordinal)));
        Assert.Equal(new[] { "enter:Ball" }, gate.Events);
    }

    [Fact]
    public void Collisions_report_enter_and_exit_with_contact_facts()
    {
        using var scene = new PhysicsScene();
        var space = PhysicsScene.Space("Maze");
        PhysicsScene.Wall(space.Transform, new Vector3(0, -1, 0), new Vector2(8, 0.5f)).GameObject.Name = "Floor";
        var ball = PhysicsScene.Ball(space.Transform, new Vector3(0, 1, 0), radius: 0.25f);
        var probe = ball.GameObject.AddComponent<HitProbe>();

        scene.Seconds(2f);
        Assert.Equal(new[] { "hit:Floor" }, probe.Events);
        var c = probe.LastCollision!;
        Assert.True(c.Normal.Y > 0.99f, $"normal {c.Normal} points from the floor to the ball");
        Assert.True(c.RelativeVelocity.Y > 3f, $"the floor approached the falling ball at {c.RelativeVelocity}");
        Assert.InRange(c.Point.Y, -0.8f, -0.7f);

        ball.Transform.LocalPosition = new Vector3(0, 3, 0);
        scene.Frames(2);
        Assert.Equal(new[] { "hit:Floor", "part:Floor" }, probe.Events);
    }
}
