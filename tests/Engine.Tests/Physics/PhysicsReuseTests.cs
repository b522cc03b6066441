using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A body made ahead or kept for reuse joins the physics as a new one: the same replay to the last bit.</summary>
public sealed class PhysicsReuseTests
{
    private static readonly Vector3 DropAt = new(0.05f, 0.8f, 0f);

    public enum Drop { New, MadeAhead, Reused, ReusedWithoutReset }

    /// <summary>
    /// A pile asleep in a box, then a ball is dropped in
    /// at <see cref="DropAt"/>: a new one; one made at the start with its body switched off, so it
    /// never joined; or a ball of the pile taken out and put back in. Answers every ball's place
    /// after the drop, the dropped one last.
    /// </summary>
    private static List<Vector3> Run(Drop drop)
    {
        using var scene = new PhysicsScene();
        var space = PhysicsScene.Space("Maze");
        PhysicsScene.Box(space.Transform, 1f);
        Rigidbody? ahead = null;
        if (drop == Drop.MadeAhead)
        {
            // Made before the pile, shape and all, but out of the physics until it is dropped.
            var go = new GameObject("Kept") { Tag = "Ball" };
            go.SetActive(false);
            go.Transform.SetParent(space.Transform, worldPositionStays: false);
            ahead = go.AddComponent<Rigidbody>();
            ahead.Enabled = false;
            go.AddComponent<CircleCollider>().Radius = 0.1f;
            go.SetActive(true);
        }
        var pile = new List<Rigidbody>();
        for (int i = 0; i < 6; i++)
            pile.Add(PhysicsScene.Ball(space.Transform, new Vector3(-0.6f + 0.24f * i, -0.85f, 0f)));
        Assert.True(scene.Until(() => pile[0].IsSleeping, 30f), "the pile falls asleep");

        Rigidbody dropped;
        switch (drop)
        {
            case Drop.New:
                dropped = PhysicsScene.Ball(space.Transform, DropAt);
                break;
            case Drop.MadeAhead:
                ahead!.Transform.LocalPosition = DropAt;
                ahead.Enabled = true;
                dropped = ahead;
                break;
            default:
                dropped = pile[3];
                pile.RemoveAt(3);
                dropped.Enabled = false;
                scene.Frames(1);
                if (drop == Drop.Reused) dropped.ResetForReuse();
                dropped.Transform.LocalPosition = DropAt;
                dropped.Enabled = true;
                break;
        }
        if (drop is Drop.New or Drop.MadeAhead) Assert.False(pile[0].IsSleeping, "the new ball woke the pile");
        pile.Add(dropped);
        scene.Seconds(2f);
        return pile.Select(b => PhysicsScene.Local(space, b.Transform)).ToList();
    }

    /// <summary>The same scene with a new ball dropped in, a pile ball taken out first where the case needs it.</summary>
    private static List<Vector3> Reference(Drop drop)
    {
        if (drop is Drop.New or Drop.MadeAhead) return Run(Drop.New);
        using var scene = new PhysicsScene();
        var space = PhysicsScene.Space("Maze");
        PhysicsScene.Box(space.Transform, 1f);
        var pile = new List<Rigidbody>();
        for (int i = 0; i < 6; i++)
            pile.Add(PhysicsScene.Ball(space.Transform, new Vector3(-0.6f + 0.24f * i, -0.85f, 0f)));
        Assert.True(scene.Until(() => pile[0].IsSleeping, 30f), "the pile falls asleep");
        var leaving = pile[3];
        pile.RemoveAt(3);
        leaving.GameObject.SetActive(false);
        EngineObject.Destroy(leaving.GameObject);
        scene.Frames(1);
        pile.Add(PhysicsScene.Ball(space.Transform, DropAt));
        scene.Seconds(2f);
        return pile.Select(b => PhysicsScene.Local(space, b.Transform)).ToList();
    }

    [Theory]
    [InlineData(Drop.MadeAhead)]
    [InlineData(Drop.Reused)]
    public void A_body_made_ahead_or_reset_for_reuse_replays_exactly_as_a_new_body(Drop drop)
    {
        var fresh = Reference(drop);
        var other = Run(drop);
        Assert.Equal(fresh, other);
        // The drop moved the pile: the comparison is about a scene that did something.
        Assert.NotEqual(DropAt, fresh[^1]);
    }

    [Fact]
    public void Without_the_reset_a_reused_body_keeps_its_old_place_in_the_order_and_replays_differently()
    {
        Assert.NotEqual(Reference(Drop.Reused), Run(Drop.ReusedWithoutReset));
    }
}
