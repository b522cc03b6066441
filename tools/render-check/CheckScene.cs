using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Color = Engine.Core.Color;

namespace Engine.Visual;

/// <summary>A scene with everything the renderer must draw: maze walls, gates with labels, balls, a bottle, effects and UI.</summary>
internal sealed class CheckScene
{
    public readonly List<InstancedSphere> Balls = new();
    public Camera Camera = null!;
    public Transform Marker = null!;

    public static CheckScene Build(int balls, bool withUi, bool animate, bool sweep = false)
    {
        var s = new CheckScene();
        var camGo = new GameObject("Main Camera");
        camGo.Transform.Position = new Vector3(0, 0.4f, -14f);
        s.Camera = camGo.AddComponent<Camera>();
        s.Camera.FieldOfView = 45f;
        s.Camera.BackgroundColor = Color.TryParse("#f3d9c6", out var bg) ? bg : Color.White;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Look(Vector3.Normalize(new Vector3(0.35f, -0.75f, 0.55f)));
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.85f;
        light.Color = new Color(1f, 0.97f, 0.92f);

        var mg0 = MaterialLibrary.Register(new Material("Maze0", Hex("#e9c6b0")));
        var mg1 = MaterialLibrary.Register(new Material("Maze1", Hex("#fde7d9")) { Specular = 0.1f });
        var mg2 = MaterialLibrary.Register(new Material("Maze2", Hex("#cea39c")));

        var maze = new GameObject("Maze");
        maze.Transform.Position = new Vector3(0, 1.6f, 0);
        if (animate) maze.AddComponent<Sway>();
        Box(maze, "Back", new Vector3(0, 0, 0.45f), new Vector3(5.6f, 5.6f, 0.3f), mg1);
        Box(maze, "Left", new Vector3(-2.7f, 0, 0), new Vector3(0.2f, 5.6f, 0.6f), mg0);
        Box(maze, "Right", new Vector3(2.7f, 0, 0), new Vector3(0.2f, 5.6f, 0.6f), mg0);
        Box(maze, "Top", new Vector3(0, 2.7f, 0), new Vector3(5.6f, 0.2f, 0.6f), mg0);
        Box(maze, "BottomL", new Vector3(-1.7f, -2.7f, 0), new Vector3(2.2f, 0.2f, 0.6f), mg0);
        Box(maze, "BottomR", new Vector3(1.7f, -2.7f, 0), new Vector3(2.2f, 0.2f, 0.6f), mg0);
        Box(maze, "Shelf1", new Vector3(-0.9f, 1.2f, 0), new Vector3(3.4f, 0.18f, 0.6f), mg2, 8f);
        Box(maze, "Shelf2", new Vector3(0.9f, -0.3f, 0), new Vector3(3.4f, 0.18f, 0.6f), mg2, -8f);
        var peg = new GameObject("Peg");
        peg.Transform.SetParent(maze.Transform, false);
        peg.Transform.LocalPosition = new Vector3(-1.3f, -1.5f, 0);
        peg.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        peg.Transform.LocalScale = new Vector3(0.5f, 0.3f, 0.5f);
        peg.AddComponent<MeshRenderer>().Primitive = MeshPrimitive.Cylinder;
        peg.GetComponent<MeshRenderer>()!.Material = mg2;

        Gate(maze, "X 3", new Vector3(-1.2f, 1.75f, 0), Hex("#35c46a"));
        Gate(maze, "-2", new Vector3(1.3f, 0.25f, 0), Hex("#ff5a5f"));
        Gate(maze, "÷ 2", new Vector3(-1.0f, -1.0f, 0), Hex("#3e8ed3"));
        Label(maze, "3/10", new Vector3(1.4f, -1.9f, -0.35f), 0.45f, Color.White, Hex("#5b3b2e"));

        var ballMats = new[] { "#ff5a5f", "#ffb400", "#3ec1d3", "#7bd389", "#a77bff" }
            .Select((h, i) => new Material("Ball" + i, Hex(h)) { Specular = 0.6f, Shininess = 48f }).ToArray();
#pragma warning disable RS0030 // a fixed seed: the render check draws the same scene every run
        var rnd = new Random(3);
#pragma warning restore RS0030
        var ballRoot = new GameObject("Balls");
        ballRoot.Transform.SetParent(maze.Transform, false);
        for (int i = 0; i < balls; i++)
        {
            var b = new GameObject("Ball");
            b.Transform.SetParent(ballRoot.Transform, false);
            b.Transform.LocalPosition = new Vector3((float)(rnd.NextDouble() * 5 - 2.5), (float)(rnd.NextDouble() * 5 - 2.5), 0);
            var sp = b.AddComponent<InstancedSphere>();
            sp.Radius = 0.1f;
            sp.Material = ballMats[i % ballMats.Length];
            s.Balls.Add(sp);
        }
        if (animate) ballRoot.AddComponent<Jiggle>().Balls = s.Balls;
        if (sweep)
        {
            // A colour of their own: balls of one colour share a picture baked where they lie on
            // average, and the still picture keeps its own for the balls at rest.
            var swept = new Material("Swept", Hex("#ffffff")) { Specular = 0.6f, Shininess = 48f };
            var moving = s.Balls.Where((_, i) => i % 25 == 0).ToList();
            foreach (var ball in moving) ball.Material = swept;
            ballRoot.AddComponent<Sweep>().Balls = moving;
        }

        var bottle = new GameObject("Bottle");
        bottle.Transform.Position = new Vector3(0, -3.3f, 0);
        var glass = new GameObject("Glass");
        glass.Transform.SetParent(bottle.Transform, false);
        glass.Transform.LocalScale = new Vector3(2.2f, 0.75f, 1.2f);
        var gr = glass.AddComponent<MeshRenderer>();
        gr.Primitive = MeshPrimitive.Cylinder;
        gr.Material = new Material("Glass", new Color(0.75f, 0.9f, 1f, 0.35f)) { Transparent = true, Specular = 0.9f, Shininess = 64f };
        var liquid = new GameObject("Fill");
        liquid.Transform.SetParent(bottle.Transform, false);
        liquid.Transform.LocalPosition = new Vector3(0, -0.35f, 0);
        liquid.Transform.LocalScale = new Vector3(2.0f, 0.35f, 1.05f);
        var lr = liquid.AddComponent<MeshRenderer>();
        lr.Primitive = MeshPrimitive.Cylinder;
        lr.Material = new Material("Liquid", Hex("#ffb400")) { Specular = 0.5f };

        var fx = new GameObject("Confetti");
        fx.Transform.Position = new Vector3(0, -2.6f, -0.5f);
        var burst = fx.AddComponent<ParticleBurst>();
        burst.Count = 80;
        burst.Speed = 4.5f;
        burst.Lifetime = 1.4f;
        burst.Size = 0.18f;
        burst.EndSize = 0.1f;
        burst.SpreadAngle = 50f;
        burst.Palette = ballMats.Select(m => m.Color).ToArray();
        burst.EndColor = new Color(1, 1, 1, 0.2f);
        // Still: one burst at the start, gone after its lifetime, so later pictures repeat exactly.
        fx.AddComponent<Replay>().Once = !animate;

        var flash = new GameObject("Flash");
        flash.Transform.Position = new Vector3(1.9f, -3.1f, -0.7f);
        var sr = flash.AddComponent<SpriteRenderer3D>();
        sr.Size = new Vector2(1.1f, 1.1f);
        sr.Texture = "Sprites/star_on";
        sr.Billboard = true;

        // A magenta ball off the maze: its projected position tells whether drawing and picking agree.
        var marker = new GameObject("Marker");
        marker.Transform.Position = new Vector3(2.2f, -1.9f, -1f);
        var ms = marker.AddComponent<InstancedSphere>();
        ms.Radius = 0.22f;
        ms.Material = new Material("Marker", new Color(1f, 0f, 1f)) { Specular = 0f, Unlit = true };
        s.Marker = marker.Transform;

        if (withUi) BuildUi();
        return s;
    }

    private static void BuildUi()
    {
        var canvasGo = new GameObject("Canvas", rect: true);
        canvasGo.AddComponent<Canvas>();
        var panel = Rect(canvasGo, "Panel", new Vector2(0.5f, 1f), new Vector2(0, -210), new Vector2(960, 300));
        var img = panel.GameObject.AddComponent<Image>();
        img.Sprite = Sprite("panel");
        img.Type = ImageType.Sliced;

        var title = Rect(panel.GameObject, "Title", new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(880, 90));
        var t = title.GameObject.AddComponent<Engine.UI.Text>();
        t.Value = "LEVEL 12";
        t.FontSize = 72;
        t.FontStyle = Engine.UI.FontStyle.Bold;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = Hex("#5b3b2e");

        var line = Rect(panel.GameObject, "Line", new Vector2(0.5f, 0f), new Vector2(60, 95), new Vector2(760, 110));
        var lt = line.GameObject.AddComponent<Engine.UI.Text>();
        lt.Value = "Balls <color=#ff5a5f><b>45</b></color>/100  ทดสอบ 你好 ÷ × Ünïcode";
        lt.FontSize = 46;
        lt.Alignment = TextAnchor.MiddleLeft;
        lt.Color = Hex("#6e5448");

        var coin = Rect(panel.GameObject, "Coin", new Vector2(0f, 0f), new Vector2(95, 95), new Vector2(100, 100));
        var ci = coin.GameObject.AddComponent<Image>();
        ci.Sprite = Sprite("coin");
        ci.PreserveAspect = true;

        var ringBg = Rect(canvasGo, "RingBg", new Vector2(0.15f, 0.08f), Vector2.Zero, new Vector2(170, 170));
        var rb = ringBg.GameObject.AddComponent<Image>();
        rb.Sprite = Sprite("circle");
        rb.Color = new Color(0, 0, 0, 0.25f);
        var ring = Rect(ringBg.GameObject, "Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 170));
        var ri = ring.GameObject.AddComponent<Image>();
        ri.Sprite = Sprite("circle");
        ri.Type = ImageType.Filled;
        ri.FillMethod = FillMethod.Radial360;
        ri.FillOrigin = 2;
        ri.FillAmount = 0.7f;
        ri.Color = Hex("#ffb400");

        var bar = Rect(canvasGo, "Bar", new Vector2(0.5f, 1f), new Vector2(0, -420), new Vector2(800, 56));
        var bi = bar.GameObject.AddComponent<Image>();
        bi.Sprite = Sprite("progress_bg");
        bi.Type = ImageType.Sliced;
        var fill = Rect(bar.GameObject, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 56));
        var fi = fill.GameObject.AddComponent<Image>();
        fi.Sprite = Sprite("progress_fill");
        fi.Type = ImageType.Filled;
        fi.FillMethod = FillMethod.Horizontal;
        fi.FillAmount = 0.62f;

        var button = Rect(canvasGo, "Button", new Vector2(0.6f, 0.08f), Vector2.Zero, new Vector2(460, 150));
        var bimg = button.GameObject.AddComponent<Image>();
        bimg.Sprite = Sprite("button_green");
        bimg.Type = ImageType.Sliced;
        var bl = Rect(button.GameObject, "Label", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(440, 120));
        var blt = bl.GameObject.AddComponent<Engine.UI.Text>();
        blt.Value = "Continue";
        blt.FontSize = 60;
        blt.FontStyle = Engine.UI.FontStyle.Bold;
        blt.Alignment = TextAnchor.MiddleCenter;
        blt.Color = Color.White;
        bl.GameObject.AddComponent<Outline>().EffectDistance = new Vector2(2, 2);

        var grey = Rect(canvasGo, "Disabled", new Vector2(0.85f, 0.2f), Vector2.Zero, new Vector2(260, 110));
        var gi = grey.GameObject.AddComponent<Image>();
        gi.Sprite = Sprite("button_orange");
        gi.Type = ImageType.Sliced;
        gi.Grey = true;

        var round = Rect(canvasGo, "Round", new Vector2(0.15f, 0.2f), Vector2.Zero, new Vector2(200, 120));
        var rimg = round.GameObject.AddComponent<Image>();
        rimg.Color = Hex("#3e8ed3");
        rimg.RoundRadius = 0.3f;

        var clip = Rect(canvasGo, "Clip", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(220, 90));
        clip.GameObject.AddComponent<RectMask>();
        var wide = Rect(clip.GameObject, "Wide", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60));
        var wt = wide.GameObject.AddComponent<Engine.UI.Text>();
        wt.Value = "clipped by a rect mask";
        wt.FontSize = 40;
        wt.HorizontalOverflow = HorizontalWrapMode.Overflow;
        wt.Color = Hex("#5b3b2e");
        wt.Alignment = TextAnchor.MiddleCenter;

    }

    private static Sprite? Sprite(string name) => Resources.Resources.Store.Load<Sprite>("Sprites/" + name);

    private static RectTransform Rect(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, rect: true);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    private static void Box(GameObject parent, string name, Vector3 pos, Vector3 size, Material mat, float angle = 0)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = size;
        go.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        var r = go.AddComponent<MeshRenderer>();
        r.Primitive = MeshPrimitive.Box;
        r.Material = mat;
    }

    private static void Gate(GameObject maze, string label, Vector3 pos, Color colour)
    {
        var gate = new GameObject("Gate " + label);
        gate.Transform.SetParent(maze.Transform, false);
        gate.Transform.LocalPosition = pos;
        var body = new GameObject("Body");
        body.Transform.SetParent(gate.Transform, false);
        body.Transform.LocalScale = new Vector3(1.3f, 0.3f, 0.5f);
        var r = body.AddComponent<MeshRenderer>();
        r.Primitive = MeshPrimitive.Box;
        r.Material = new Material("Gate", colour with { A = 0.75f }) { Transparent = true, Specular = 0.5f };
        Label(gate, label, new Vector3(0, 0, -0.3f), 0.42f, Color.White, colour * new Color(0.55f, 0.55f, 0.55f));
    }

    private static void Label(GameObject parent, string text, Vector3 pos, float size, Color colour, Color outline)
    {
        var go = new GameObject("Label");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = pos;
        var t = go.AddComponent<TextMesh3D>();
        t.Text = text;
        t.CharacterSize = size;
        t.Color = colour;
        t.OutlineWidth = 3f;
        t.OutlineColor = outline;
    }

    private static Color Hex(string hex) => Color.TryParse(hex, out var c) ? c : Color.White;

    /// <summary>A rotation whose forward axis is <paramref name="forward"/> (up stays near +Y).</summary>
    private static Quaternion Look(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        var x = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var y = Vector3.Cross(f, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}

/// <summary>Turns the maze gently, as a player's drag would.</summary>
internal sealed class Sway : Behaviour
{
    protected override void Update() =>
        Transform.LocalEulerAngles = new Vector3(0, 0, 6f * MathF.Sin(Engine.Time.Time.GameTime * 0.8f));
}

/// <summary>Moves every ball a little each frame so transforms change as under physics.</summary>
internal sealed class Jiggle : Behaviour
{
    public List<InstancedSphere> Balls = new();
    private Vector3[] _home = [];

    protected override void Update()
    {
        if (_home.Length != Balls.Count) _home = Balls.Select(b => b.Transform.LocalPosition).ToArray();
        float t = Engine.Time.Time.GameTime;
        for (int i = 0; i < Balls.Count; i++)
            Balls[i].Transform.LocalPosition = _home[i] + new Vector3(MathF.Sin(t * 2 + i) * 0.03f, MathF.Cos(t * 1.7f + i * 0.5f) * 0.03f, 0);
    }
}

/// <summary>
/// Sends a few balls across the maze and down through the bottle's glass, a step each frame (by
/// frame, not by time, so two runs show the same picture after as many frames).
/// </summary>
internal sealed class Sweep : Behaviour
{
    public List<InstancedSphere> Balls = new();
    private int _frame;

    protected override void Update()
    {
        _frame++;
        for (int k = 0; k < Balls.Count; k++)
        {
            float across = (_frame * 0.013f + k * 0.37f) % 1f, down = (_frame * 0.006f + k * 0.21f) % 1f;
            Balls[k].Transform.LocalPosition = new Vector3(-2.5f + 5f * across, 2.5f - 7.4f * down, 0);
        }
    }
}

/// <summary>Plays the burst again every 1.6 s (or once).</summary>
internal sealed class Replay : Behaviour
{
    private float _next;
    private bool _played;

    public bool Once;

    protected override void Update()
    {
        if (Engine.Time.Time.GameTime < _next || Once && _played) return;
        _played = true;
        _next = Engine.Time.Time.GameTime + 1.6f;
        GetComponent<ParticleBurst>()?.Play();
    }
}
