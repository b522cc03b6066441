using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class PhysicsShapeTests
{
    public static IEnumerable<object[]> Floors() => new[]
    {
        new object[] { "box", 0.7f },
        new object[] { "scaled box", 0.7f },
        new object[] { "turned box", 0.7f },
        new object[] { "capsule", 0.7f },
        new object[] { "polygon", 0.7f },
        new object[] { "concave polygon", 0.2f },
        new object[] { "edge chain", 0.7f },
    };

    /// <summary>A ball of radius 0.2 dropped at x = 0 onto a static shape rests on its top surface.</summary>
    [Theory]
    [MemberData(nameof(Floors))]
    public void A_ball_rests_on_the_surface_of_each_collider_kind(string kind, float restingY)
    {
        using var scene = new PhysicsScene();
        var space = PhysicsScene.Space("Maze");
        var floor = new GameObject("Floor");
        floor.Transform.SetParent(space.Transform, false);
        switch (kind)
        {
            case "box": floor.AddComponent<BoxCollider>().Size = new Vector2(4, 1); break;
            case "scaled box":
                floor.Transform.LocalScale = new Vector3(2, 2, 1);
                floor.AddComponent<BoxCollider>().Size = new Vector2(2, 0.5f);
                break;
            case "turned box":
                floor.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
                floor.AddComponent<BoxCollider>().Size = new Vector2(1, 4);
                break;
            case "capsule":
                var capsule = floor.AddComponent<CapsuleCollider>();
                capsule.Direction = CapsuleDirection.Horizontal;
                capsule.Radius = 0.5f;
                capsule.Height = 4f;
                break;
            case "polygon":
                floor.AddComponent<PolygonCollider>().Points = new List<Vector2> { new(-2, -0.5f), new(2, -0.5f), new(2, 0.5f), new(-2, 0.5f) };
                break;
            case "concave polygon":
                // A U shape: the ball drops into the notch whose floor is at y = 0.
                floor.AddComponent<PolygonCollider>().Points = new List<Vector2>
                    { new(-2, -1), new(2, -1), new(2, 1), new(1, 1), new(1, 0), new(-1, 0), new(-1, 1), new(-2, 1) };
                break;
            case "edge chain":
                floor.AddComponent<EdgeCollider>().Points = new List<Vector2> { new(-2, 0.5f), new(0, 0.5f), new(2, 0.5f) };
                break;
        }
        var ball = PhysicsScene.Ball(space.Transform, new Vector3(0, 2, 0), radius: 0.2f);

        scene.Seconds(2f);

        Assert.InRange(ball.Transform.LocalPosition.Y, restingY - 0.03f, restingY + 0.01f);
        Assert.InRange(ball.Transform.LocalPosition.X, -0.05f, 0.05f);
    }

    [Fact]
    public void A_kinematic_body_follows_move_position_exactly_and_pushes_what_is_in_the_way()
    {
        using var scene = new PhysicsScene();
        var space = PhysicsScene.Space("Maze", gravity: Vector3.Zero);
        var paddle = new GameObject("Paddle");
        paddle.Transform.SetParent(space.Transform, false);
        paddle.Transform.LocalPosition = new Vector3(-1, 0, 0);
        var body = paddle.AddComponent<Rigidbody>();
        body.Kind = BodyKind.Kinematic;
        paddle.AddComponent<BoxCollider>().Size = new Vector2(0.2f, 1f);
        var ball = PhysicsScene.Ball(space.Transform, new Vector3(0.5f, 0, 0), radius: 0.2f);
        scene.Frames(1);

        for (int i = 1; i <= 40; i++)
        {
            body.MovePosition(new Vector3(-1 + i * 0.05f, 0, 0));
            scene.Frames(1);
            Assert.Equal(-1 + i * 0.05f, paddle.Transform.LocalPosition.X, 3);
        }
        scene.Frames(5);

        Assert.Equal(1f, paddle.Transform.LocalPosition.X, 3);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.True(ball.Transform.LocalPosition.X > 1.25f, "the ball was pushed ahead of the paddle");
    }
}
