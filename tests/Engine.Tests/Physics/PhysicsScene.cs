using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

/// <summary>A world with a physics system and helpers to build walls, spaces and balls.</summary>
internal sealed class PhysicsScene : IDisposable
{
    private readonly WorldFixture _fixture = new();

    public PhysicsScene()
    {
        System = World.AddSystem(new PhysicsSystem());
    }

    public World World => _fixture.World;
    public PhysicsSystem System { get; }

    public void Frames(int n) => _fixture.Frames(n);

    public void Seconds(float s) => _fixture.Runner.Seconds(s);

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="seconds"/> of game time.</summary>
    public bool Until(Func<bool> condition, float seconds) => _fixture.Runner.Until(condition, (int)(seconds * 60));

    public static PhysicsSpace Space(string name, Vector3 position = default, float degrees = 0f, Vector3? gravity = null)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        var space = go.AddComponent<PhysicsSpace>();
        if (gravity is { } g) space.Gravity = g;
        return space;
    }

    /// <summary>A closed box of four walls around the parent's origin; inner half-size <paramref name="half"/>.</summary>
    public static void Box(Transform parent, float half, float thickness = 0.4f)
    {
        float c = half + thickness / 2f;
        Wall(parent, new Vector3(0, -c, 0), new Vector2(2 * (half + thickness), thickness));
        Wall(parent, new Vector3(0, c, 0), new Vector2(2 * (half + thickness), thickness));
        Wall(parent, new Vector3(-c, 0, 0), new Vector2(thickness, 2 * half));
        Wall(parent, new Vector3(c, 0, 0), new Vector2(thickness, 2 * half));
    }

    public static BoxCollider Wall(Transform parent, Vector3 localPosition, Vector2 size, float degrees = 0f)
    {
        var go = new GameObject("Wall");
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static Rigidbody Ball(Transform? parent, Vector3 localPosition, float radius = 0.1f, string name = "Ball")
    {
        var go = new GameObject(name) { Tag = "Ball" };
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        var rb = go.AddComponent<Rigidbody>();
        go.AddComponent<CircleCollider>().Radius = radius;
        return rb;
    }

    public static BoxCollider Trigger(Transform parent, Vector3 localPosition, Vector2 size, string name = "Trigger")
    {
        var box = Wall(parent, localPosition, size);
        box.GameObject.Name = name;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>Position in the space's local frame.</summary>
    public static Vector3 Local(PhysicsSpace space, Transform t) => space.Transform.InverseTransformPoint(t.Position);

    public void Dispose() => _fixture.Dispose();
}
