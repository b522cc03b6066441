using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class PhysicsTunnellingTests
{
    [Theory]
    [InlineData("box walls")]
    [InlineData("edge ring")]
    public void No_ball_leaves_a_maze_turned_at_720_degrees_a_second_for_ten_seconds(string walls)
    {
        const float half = 3f, radius = 0.1f;
        using var scene = new PhysicsScene();
        var maze = PhysicsScene.Space("Maze");
        if (walls == "box walls")
        {
            PhysicsScene.Box(maze.Transform, half);
        }
        else
        {
            var ring = new GameObject("Ring");
            ring.Transform.SetParent(maze.Transform, false);
            var edge = ring.AddComponent<EdgeCollider>();
            edge.Points = new List<Vector2> { new(-half, -half), new(half, -half), new(half, half), new(-half, half) };
            edge.Loop = true;
        }
        // Inner baffles make it a maze rather than a drum.
        PhysicsScene.Wall(maze.Transform, new Vector3(-1, 1, 0), new Vector2(3, 0.2f), degrees: 30f);
        PhysicsScene.Wall(maze.Transform, new Vector3(1.2f, -1, 0), new Vector2(2.5f, 0.2f), degrees: -40f);
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 500; i++)
            balls.Add(PhysicsScene.Ball(maze.Transform, new Vector3(-2.8f + (i % 25) * 0.23f, 2.8f - (i / 25) * 0.23f, 0), radius));

        for (int frame = 0; frame < 600; frame++)
        {
            maze.Transform.LocalEulerAngles = new Vector3(0, 0, frame * 12f);
            scene.Frames(1);
        }

        float limit = half - radius + 0.03f;
        var outside = balls.Select(b => b.Transform.LocalPosition).Where(p => Math.Abs(p.X) > limit || Math.Abs(p.Y) > limit || !float.IsFinite(p.X)).ToList();
        Assert.True(outside.Count == 0, $"{outside.Count} balls outside, e.g. {string.Join(", ", outside.Take(3))}");
    }
}
