using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Tumblewise.Desktop;

/// <summary>
/// Builds the demo in code: a camera and lights, a maze space of walls with one exit at the
/// bottom, 50 balls inside, a container space under it, and a label counting the balls that
/// arrived.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const int BallCount = 50;
    public const float BallRadius = 0.22f;

    private static readonly Material WallMaterial = new("DemoWall", Color.FromBytes(0x5B, 0x8D, 0xEF));
    private static readonly Material ContainerMaterial = new("DemoGlass", Color.FromBytes(0xF4, 0xF6, 0xFB, 0xB0)) { Transparent = true };
    private static readonly Color[] BallColours =
    {
        Color.FromBytes(0xFF, 0x6B, 0x6B), Color.FromBytes(0xFF, 0xC8, 0x57), Color.FromBytes(0x5E, 0xD6, 0x8A),
        Color.FromBytes(0x4D, 0xB8, 0xFF), Color.FromBytes(0xB3, 0x7C, 0xFF),
    };

    public static void Build(Engine.Scenes.Scene scene)
    {
        var camGo = new GameObject("Main Camera");
        camGo.Transform.Position = new Vector3(0, -1.0f, -18f);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.BackgroundColor = Color.FromBytes(0x1E, 0x24, 0x3A);

        var sun = new GameObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(40, -30, 0);
        sun.AddComponent<Light>().Intensity = 1.1f;

        var maze = BuildMaze();
        var container = BuildContainer();
        var counter = container.AddComponent<DemoCounter>();
        counter.Container = container.Transform;
        SpawnBalls(maze.Transform, counter);
        BuildLabel(counter);
    }

    private static GameObject BuildMaze()
    {
        var maze = new GameObject("Maze");
        maze.Transform.Position = new Vector3(0, 1.2f, 0);
        maze.AddComponent<PhysicsSpace>();
        maze.AddComponent<DemoMazeControl>();
        const float half = 3.6f, gap = 0.75f, t = 0.3f;
        // Outer frame with an exit in the middle of the floor.
        Wall(maze, new Vector2(-half, half), new Vector2(half, half), t);
        Wall(maze, new Vector2(-half, -half), new Vector2(-half, half), t);
        Wall(maze, new Vector2(half, -half), new Vector2(half, half), t);
        Wall(maze, new Vector2(-half, -half + 0.7f), new Vector2(-gap, -half), t);
        Wall(maze, new Vector2(gap, -half), new Vector2(half, -half + 0.7f), t);
        // Slanted baffles: balls zig-zag down on their own, and turning the maze speeds them up.
        Wall(maze, new Vector2(-half, 1.5f), new Vector2(1.9f, 0.8f), t);
        Wall(maze, new Vector2(half, -0.4f), new Vector2(-1.9f, -1.1f), t);

        var exit = new GameObject("Exit");
        exit.Transform.SetParent(maze.Transform, false);
        exit.Transform.LocalPosition = new Vector3(0, -half - 0.45f, 0);
        var trigger = exit.AddComponent<BoxCollider>();
        trigger.Size = new Vector2(gap * 2 + 0.4f, 0.5f);
        trigger.IsTrigger = true;
        exit.AddComponent<DemoExit>();
        return maze;
    }

    private static GameObject BuildContainer()
    {
        var c = new GameObject("Container");
        c.Transform.Position = new Vector3(0, -5.6f, 0);
        c.AddComponent<PhysicsSpace>();
        const float w = 2.6f, h = 1.6f, t = 0.25f;
        Wall(c, new Vector2(-w, -h), new Vector2(w, -h), t, ContainerMaterial);
        Wall(c, new Vector2(-w, -h), new Vector2(-w - 0.5f, h), t, ContainerMaterial);
        Wall(c, new Vector2(w, -h), new Vector2(w + 0.5f, h), t, ContainerMaterial);
        return c;
    }

    private static void Wall(GameObject parent, Vector2 a, Vector2 b, float thickness, Material? material = null)
    {
        var go = new GameObject("Wall");
        go.Transform.SetParent(parent.Transform, false);
        var mid = (a + b) / 2;
        var d = b - a;
        float len = d.Length() + thickness;
        go.Transform.LocalPosition = new Vector3(mid, 0);
        go.Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg);
        go.AddComponent<BoxCollider>().Size = new Vector2(len, thickness);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.CreateBox(new Vector3(len, thickness, 0.9f));
        r.Material = material ?? WallMaterial;
    }

    private static void SpawnBalls(Transform maze, DemoCounter counter)
    {
        var materials = BallColours.Select((c, i) => new Material("DemoBall" + i, c) { Specular = 0.6f, Shininess = 48f }).ToArray();
        var rng = World.Current.Random;
        for (int i = 0; i < BallCount; i++)
        {
            var ball = new GameObject("Ball") { Tag = "Ball" };
            ball.Transform.SetParent(maze, false);
            float x = -3.0f + (i % 10) * 0.62f + (float)rng.NextDouble() * 0.05f;
            float y = 1.75f + (i / 10) * 0.36f;
            ball.Transform.LocalPosition = new Vector3(x, y, 0);
            var body = ball.AddComponent<Rigidbody>();
            body.Mass = 0.1f;
            ball.AddComponent<CircleCollider>().Radius = BallRadius;
            var s = ball.AddComponent<InstancedSphere>();
            s.Radius = BallRadius;
            s.Material = materials[i % materials.Length];
        }
        counter.Created = BallCount;
    }

    private static void BuildLabel(DemoCounter counter)
    {
        var canvasGo = new GameObject("Canvas", rect: true);
        canvasGo.AddComponent<Canvas>();
        canvasGo.RectTransform!.Stretch();
        var labelGo = new GameObject("Count", rect: true);
        labelGo.Transform.SetParent(canvasGo.Transform, false);
        var rt = labelGo.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = new Vector2(1, 1); rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(-80, 140); rt.AnchoredPosition = new Vector2(0, -30);
        var text = labelGo.AddComponent<Text>();
        text.FontSize = 72;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        counter.Label = text;

        var hintGo = new GameObject("Hint", rect: true);
        hintGo.Transform.SetParent(canvasGo.Transform, false);
        var hr = hintGo.RectTransform!;
        hr.AnchorMin = new Vector2(0, 0); hr.AnchorMax = new Vector2(1, 0); hr.Pivot = new Vector2(0.5f, 0);
        hr.SizeDelta = new Vector2(-80, 120); hr.AnchoredPosition = new Vector2(0, 60);
        var hint = hintGo.AddComponent<Text>();
        hint.FontSize = 44;
        hint.Alignment = TextAnchor.MiddleCenter;
        hint.Color = new Color(1, 1, 1, 0.7f);
        hint.Value = "Drag around the maze to turn it";
    }
}
