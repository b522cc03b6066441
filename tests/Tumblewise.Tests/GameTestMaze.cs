using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Tumblewise.Tests;

/// <summary>
/// A maze built in code (a detached prefab, as a template would give): walls, gates with a body
/// (child 0) and a label (child 1), locks, sinks and an exit, all in the maze's local plane.
/// </summary>
public sealed class GameTestMaze
{
    public GameTestMaze(string name = "TestMaze", int start = 5, int target = 100)
    {
        Prefab = GameObject.CreateDetached(name);
        var player = new Player { startCount = start, targetCount = target };
        Prefab.AddComponent(player, wake: false);
        Add(GameObject.CreateDetached(Player.BallsChild), Vector2.Zero);
    }

    public GameObject Prefab { get; }

    private GameObject Add(GameObject go, Vector2 at, Transform? parent = null)
    {
        go.Transform.SetParent(parent ?? Prefab.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(at, 0);
        return go;
    }

    private static T With<T>(GameObject go, T component) where T : Component
    {
        go.AddComponent(component, wake: false);
        return component;
    }

    /// <summary>A solid wall from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public GameTestMaze Wall(Vector2 a, Vector2 b, float thickness = 0.3f, Transform? parent = null, string name = "Wall")
    {
        var go = Add(GameObject.CreateDetached(name), (a + b) / 2, parent);
        var d = b - a;
        go.Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg);
        With(go, new BoxCollider { Size = new Vector2(d.Length() + thickness, thickness) });
        return this;
    }

    /// <summary>A closed box of walls (inner half-size <paramref name="half"/>) around <paramref name="center"/>.</summary>
    public GameTestMaze Pocket(Vector2 center, float half)
    {
        Wall(center + new Vector2(-half, -half), center + new Vector2(half, -half));
        Wall(center + new Vector2(-half, half), center + new Vector2(half, half));
        Wall(center + new Vector2(-half, -half), center + new Vector2(-half, half));
        Wall(center + new Vector2(half, -half), center + new Vector2(half, half));
        return this;
    }

    private GameObject Gate(string name, Vector2 at, Vector2 size, Component behaviour)
    {
        var go = Add(GameObject.CreateDetached(name), at);
        With(go, new BoxCollider { Size = size, IsTrigger = true });
        go.AddComponent(behaviour, wake: false);
        var body = Add(GameObject.CreateDetached("Body"), Vector2.Zero, go.Transform);
        body.Transform.LocalScale = new Vector3(size, 0.5f);
        With(body, new MeshRenderer { Primitive = MeshPrimitive.Box });
        var label = Add(GameObject.CreateDetached("Label"), Vector2.Zero, go.Transform);
        With(label, new TextMesh3D());
        return go;
    }

    public GameTestMaze Multiplier(string name, Vector2 at, Vector2 size, int n)
    {
        Gate(name, at, size, new Multiplicator { n = n });
        return this;
    }

    public GameTestMaze Subtract(string name, Vector2 at, Vector2 size, int n)
    {
        Gate(name, at, size, new Subtraction { n = n });
        return this;
    }

    public GameTestMaze Divide(string name, Vector2 at, Vector2 size, int n)
    {
        Gate(name, at, size, new Division { n = n });
        return this;
    }

    /// <summary>A chain lock: bars from <paramref name="a"/> to <paramref name="b"/> under a counting trigger of <paramref name="size"/> at <paramref name="triggerAt"/>.</summary>
    public GameTestMaze Lock(string name, Vector2 a, Vector2 b, Vector2 triggerAt, Vector2 size, int finalCount)
    {
        var lockGo = Add(GameObject.CreateDetached(name), Vector2.Zero);
        Wall(a, b, parent: lockGo.Transform, name: "Bars");
        var trigger = Add(GameObject.CreateDetached("Trigger"), triggerAt, lockGo.Transform);
        With(trigger, new BoxCollider { Size = size, IsTrigger = true });
        var count = Add(GameObject.CreateDetached("Count"), Vector2.Zero, lockGo.Transform);
        var final = Add(GameObject.CreateDetached("Final"), Vector2.Zero, lockGo.Transform);
        trigger.AddComponent(new ChainTrigger
        {
            finalCount = finalCount,
            baseScore = With(count, new TextMesh3D()),
            finalScore = With(final, new TextMesh3D()),
        }, wake: false);
        return this;
    }

    public GameTestMaze Sink(string name, Vector2 at, Vector2 size)
    {
        var go = Add(GameObject.CreateDetached(name), at);
        With(go, new BoxCollider { Size = size, IsTrigger = true });
        go.AddComponent(new DestroyBal(), wake: false);
        return this;
    }

    public GameTestMaze Exit(Vector2 at, Vector2 size)
    {
        var go = Add(GameObject.CreateDetached("Exit"), at);
        With(go, new BoxCollider { Size = size, IsTrigger = true });
        go.AddComponent(new EndPoint(), wake: false);
        return this;
    }

    /// <summary>
    /// A shaft: two walls from y <paramref name="top"/> to <paramref name="bottom"/> at x ±<paramref name="half"/>,
    /// open at the bottom onto an exit (balls leave for the bottle).
    /// </summary>
    public GameTestMaze Shaft(float half, float top, float bottom)
    {
        Wall(new Vector2(-half, top), new Vector2(-half, bottom));
        Wall(new Vector2(half, top), new Vector2(half, bottom));
        Exit(new Vector2(0, bottom - 0.6f), new Vector2(2 * half + 0.3f, 1.2f));
        return this;
    }
}
