using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Raylib_cs;
using Transform = Engine.Core.Transform;
using RL = Raylib_cs.Raylib;
using EColor = Engine.Core.Color;
using EMaterial = Engine.Rendering.Material;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Engine.Raylib.Rendering;

/// <summary>
/// The 3D pass: lit opaque meshes, instanced spheres, then transparent meshes, labels, sprites and
/// particles back to front without depth writes.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private enum Kind : byte { Mesh, Text, Sprite, Particles }

    private readonly record struct Transparent(Kind Kind, int Index, float Depth, int Order, float Reach, Vector3 Centre, float Bound);

    private sealed class LitShader
    {
        public Shader Shader;
        public RMaterial Material;
        public int ViewPos, LightDir, LightColor, AmbientSky, AmbientGround, PointPos, PointColor, PointRange;
        public int Specular, Shininess, Emission, Unlit, FacingLoc;
        public float Facing;
        public EMaterial? LastMaterial;
        public (float, float, EColor, bool) LastValues;
    }

    private readonly GpuMeshCache _meshes;
    private readonly TextureStore _textures;
    private readonly TextCache _textCache;
    private readonly TextTextures _textTextures;
    private readonly LitShader _lit;
    private readonly LitShader _instanced;
    private readonly LitShader? _impostor;
    private readonly LitShader? _picture;
    private readonly int _locOrtho, _locViewToWorld, _locCoverage, _locPictureOrtho;
    private readonly Dictionary<EMaterial, BallPicture> _pictures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EMaterial, BallPicture> _stillPictures = new(ReferenceEqualityComparer.Instance);
    private (int X, int Y, int Width, int Height) _area;
    private int _framebufferHeight;
    private float _pixelsPerUnitAtOne;
    private (Vector3 Dir, Vector3 Colour, EColor Sky, EColor Ground, Vector3 PointPos, Vector3 PointColour, float PointRange) _lightKey;

    /// <summary>A baked ball picture and what it was baked for.</summary>
    private sealed class BallPicture
    {
        public RenderTexture2D Target;
        public PictureKey Key;
    }

    private readonly record struct PictureKey(
        EColor Color, float Specular, float Shininess, EColor Emission, bool Unlit, int Size, Vector3 At, Matrix4x4 View,
        (Vector3, Vector3, EColor, EColor, Vector3, Vector3, float) Light);
    private readonly Engine.Rendering.Mesh _quad = Engine.Rendering.Mesh.CreateQuad(2f, 2f);
    private Matrix4x4 _view;
    private bool _ortho;
    private readonly Engine.Rendering.Mesh _sphere = Engine.Rendering.Mesh.CreateSphere(0.5f, 12, 8);
    private readonly Dictionary<EMaterial, List<Matrix4x4>> _groups = new(ReferenceEqualityComparer.Instance);
    private readonly List<EMaterial> _groupOrder = new();
    private readonly List<Transparent> _transparent = new();
    private readonly List<(int Index, float Depth, float Reach, Vector3 Centre, float Bound)> _opaque = new();
    private Matrix4x4[] _instanceBuffer = new Matrix4x4[256];
    private Vector3 _camPos, _camFwd, _camRight, _camUp;
    private bool _viewMirrored;

    public SceneRenderer(GpuMeshCache meshes, TextureStore textures, TextCache textCache, TextTextures textTextures)
    {
        _meshes = meshes;
        _textures = textures;
        _textCache = textCache;
        _textTextures = textTextures;
        _lit = Load(Shaders.LitVertex, instanced: false);
        _instanced = Load(Shaders.InstancedVertex, instanced: true);
        _sphere.Name = "BallSphere";
        _quad.Name = "BallQuad";
        try
        {
            _impostor = Load(Shaders.SphereVertex, instanced: true, Shaders.SphereFragment);
            _locOrtho = RL.GetShaderLocation(_impostor.Shader, "ortho");
            _locViewToWorld = RL.GetShaderLocation(_impostor.Shader, "viewToWorld");
            _locCoverage = RL.GetShaderLocation(_impostor.Shader, "coverageAlpha");
            _picture = Load(Shaders.BallPictureVertex, instanced: true, Shaders.BallPictureFragment);
            _locPictureOrtho = RL.GetShaderLocation(_picture.Shader, "ortho");
        }
        catch (InvalidOperationException e)
        {
            Diagnostics.Log.Warning("Render", $"ball shader unavailable, balls drawn as meshes: {e.Message}");
        }
    }

    /// <summary>Draw calls issued last frame (meshes, instanced groups, batches flushed for quads excluded).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>When set, spheres are drawn one call each (for comparing against instancing).</summary>
    public bool DisableInstancing { get; set; }

    /// <summary>Balls as ray-traced quads (true) or as instanced tessellated spheres.</summary>
    public bool SphereImpostors { get; set; } = true;

    /// <summary>The frame is multisampled, so ball edges can use alpha to coverage.</summary>
    public bool Multisampled { get; set; }

    /// <summary>
    /// Balls as baked pictures of their ray-traced sphere (one per material, baked again when the
    /// material, light, view or size changes): a texture read per pixel instead of a ray and the
    /// lighting, for drivers that shade on the processor. Highlights no longer move across each ball.
    /// </summary>
    public bool BallPictures { get; set; }

    private static LitShader Load(string vertex, bool instanced, string fragment = Shaders.LitFragment)
    {
        var shader = RL.LoadShaderFromMemory(vertex, fragment);
        if (!RL.IsShaderValid(shader)) throw new InvalidOperationException("a lighting shader did not compile (OpenGL 3.3 needed)");
        if (instanced)
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(shader, "instanceTransform");
        var s = new LitShader
        {
            Shader = shader,
            ViewPos = RL.GetShaderLocation(shader, "viewPos"),
            LightDir = RL.GetShaderLocation(shader, "lightDir"),
            LightColor = RL.GetShaderLocation(shader, "lightColor"),
            AmbientSky = RL.GetShaderLocation(shader, "ambientSky"),
            AmbientGround = RL.GetShaderLocation(shader, "ambientGround"),
            PointPos = RL.GetShaderLocation(shader, "pointPos"),
            PointColor = RL.GetShaderLocation(shader, "pointColor"),
            PointRange = RL.GetShaderLocation(shader, "pointRange"),
            Specular = RL.GetShaderLocation(shader, "specular"),
            Shininess = RL.GetShaderLocation(shader, "shininess"),
            Emission = RL.GetShaderLocation(shader, "emission"),
            Unlit = RL.GetShaderLocation(shader, "unlit"),
            FacingLoc = RL.GetShaderLocation(shader, "facing"),
        };
        s.Material = RL.LoadMaterialDefault();
        s.Material.Shader = shader;
        return s;
    }

    /// <summary>
    /// Draws the scene into <paramref name="area"/> of the bound framebuffer. With
    /// <paramref name="layers"/>, what has stood still for a few frames (opaque meshes, and the
    /// transparent things lying behind everything that moves) is drawn once into the layers' still
    /// picture and copied in each frame; only what moves is drawn again over it, depth-tested
    /// against the still picture's depth. <paramref name="background"/> then draws the backdrop
    /// under the still picture (pixel space; the caller draws it itself otherwise).
    /// </summary>
    public void Draw(SceneSnapshot scene, Camera camera, (int X, int Y, int Width, int Height) area, int framebufferHeight,
        SceneLayers? layers = null, Action? background = null)
    {
        DrawCalls = 0;
        StillRedrawn = false;
        var t = camera.Transform;
        _camPos = t.Position;
        _camFwd = SafeNormal(t.Forward, Vector3.UnitZ);
        // The camera's own view matrix decides where things land, so drawing and picking agree;
        // its first two columns are the world directions of the picture's right and up.
        var engineView = camera.ViewMatrix;
        if (!IsFinite(engineView)) return;
        _camRight = SafeNormal(new Vector3(engineView.M11, engineView.M21, engineView.M31), Vector3.UnitX);
        _camUp = SafeNormal(new Vector3(engineView.M12, engineView.M22, engineView.M32), Vector3.UnitY);
        // A mirrored view (the camera shows +X to the right while looking along +Z) turns every
        // triangle's winding around on screen.
        _viewMirrored = engineView.GetDeterminant() < 0;
        _lit.Facing = _instanced.Facing = 0;

        _area = area;
        _framebufferHeight = framebufferHeight;
        _pixelsPerUnitAtOne = camera.Orthographic
            ? area.Height / (2f * Math.Max(1e-3f, camera.OrthographicSize))
            : area.Height / (2f * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad / 2f));
        float aspect = area.Width / (float)Math.Max(1, area.Height);
        double near = Math.Max(1e-3f, camera.NearClip), far = Math.Max(near + 1e-3, camera.FarClip);
        _projection = camera.Orthographic
            ? Raymath.MatrixOrtho(-camera.OrthographicSize * aspect, camera.OrthographicSize * aspect, -camera.OrthographicSize, camera.OrthographicSize, near, far)
            : Raymath.MatrixPerspective(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad, aspect, near, far);
        _view = Matrix4x4.Transpose(engineView);
        _ortho = camera.Orthographic;

        Collect(scene);
        if (layers is null)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(area.X, framebufferHeight - area.Y - area.Height, area.Width, area.Height);
            BeginCamera(scene);
            // Balls first and opaque meshes front to back, so hidden surfaces fail the depth test early.
            DrawSpheres(scene);
            foreach (var (i, _, _, _, _) in _opaque) DrawMesh(scene.Meshes[i]);
            DrawTransparent(scene);
            EndCamera();
            return;
        }

        // The still picture holds the opaque meshes that stand still, and the transparent things
        // that stand still and lie wholly behind everything moving that overlaps them on screen:
        // the rest is drawn over the still picture later, so the back-to-front order holds.
        _frame++;
        _movers.Clear();
        // Balls at rest (a heap in the bottle, a level waiting for its first turn) join the still
        // picture like any opaque thing; the others are drawn each frame.
        if (_sphereStill.Length < scene.Spheres.Count) _sphereStill = new bool[scene.Spheres.Count * 2];
        for (int i = 0; i < scene.Spheres.Count; i++)
        {
            var s = scene.Spheres[i];
            var world = s.Transform.LocalToWorld;
            float r = s.Radius * MaxScale(world);
            float depth = Depth(world.Translation);
            // A ball looks the same turned any way: only where it is and how large count.
            var place = Matrix4x4.CreateScale(MaxScale(world)) * Matrix4x4.CreateTranslation(world.Translation);
            _sphereStill[i] = IsStill(s, SphereStamp(s), place, Vector3.Zero, new Vector3(s.Radius), depth, r);
            if (!_sphereStill[i]) _movers.Add(Mover(world.Translation, depth, r, r));
        }
        _stillOpaque.Clear();
        _movingOpaque.Clear();
        foreach (var o in _opaque)
        {
            var r = scene.Meshes[o.Index];
            if (IsStill(r, MeshStamp(r), r.Transform.LocalToWorld, MeshCentre(r), MeshHalf(r), o.Depth, o.Bound)) _stillOpaque.Add(o.Index);
            else
            {
                _movingOpaque.Add(o.Index);
                _movers.Add(Mover(o.Centre, o.Depth, o.Reach, o.Bound));
            }
        }
        for (int k = 0; k < _transparent.Count; k++)
        {
            var item = _transparent[k];
            bool still = item.Kind switch
            {
                Kind.Mesh => IsStill(scene.Meshes[item.Index], MeshStamp(scene.Meshes[item.Index]), scene.Meshes[item.Index].Transform.LocalToWorld,
                    MeshCentre(scene.Meshes[item.Index]), MeshHalf(scene.Meshes[item.Index]), item.Depth, item.Bound),
                Kind.Sprite => IsStill(scene.Sprites[item.Index], SpriteStamp(scene.Sprites[item.Index]), scene.Sprites[item.Index].Transform.LocalToWorld,
                    Vector3.Zero, SpriteHalf(scene.Sprites[item.Index]), item.Depth, item.Bound),
                Kind.Text => IsStill(scene.Texts[item.Index], TextStamp(scene.Texts[item.Index]), scene.Texts[item.Index].Transform.LocalToWorld,
                    Vector3.Zero, TextHalf(scene.Texts[item.Index]), item.Depth, item.Bound),
                _ => false,
            };
            _place[k] = !still ? Place.Moving : HeldOut(TrackOf(scene, item)) ? Place.Held : Place.Still;
            if (!still) _movers.Add(Mover(item.Centre, item.Depth, item.Reach, item.Bound));
        }
        // A thing that has to be drawn later pushes out the still things it has to be drawn over:
        // first what moves and what it pushes on, which stay out a while (longer each time);
        // then what is still held out from before, which is drawn later too but holds nothing out
        // longer, so two still things that pushed each other out come back in once their time is up.
        PushOut(scene, hold: true);
        for (int k = 0; k < _transparent.Count; k++)
            if (_place[k] == Place.Held) _movers.Add(Mover(_transparent[k].Centre, _transparent[k].Depth, _transparent[k].Reach, _transparent[k].Bound));
        PushOut(scene, hold: false);
        for (int k = 0; k < _transparent.Count; k++) _inStill[k] = _place[k] == Place.Still;
        int stillTransparent = 0;
        for (int k = 0; k < _transparent.Count; k++) if (_inStill[k]) stillTransparent++;
        ulong key = StillKey(scene, area, camera, background is not null, stillTransparent);

        if (!layers.HasStill || layers.StillKey != key || layers.AlwaysRedraw)
        {
            layers.BeginStill();
            background?.Invoke();
            BeginCamera(scene);
            DrawSpheres(scene, still: true);
            foreach (int i in _stillOpaque) DrawMesh(scene.Meshes[i]);
            DrawTransparent(scene, still: true);
            EndCamera();
            layers.EndStill(key);
            StillRedrawn = true;
        }
        // Where what is drawn over the still picture lands, so the frame copies in only the tiles around it.
        layers.ClearDamage();
        foreach (var m in _movers)
            layers.Damage(area.Width * 0.5f + m.X * _pixelsPerUnitAtOne, area.Height * 0.5f + m.Y * _pixelsPerUnitAtOne, m.R * _pixelsPerUnitAtOne);
        layers.BeginFrame();
        BeginCamera(scene);
        DrawSpheres(scene, still: false);
        foreach (int i in _movingOpaque) DrawMesh(scene.Meshes[i]);
        DrawTransparent(scene, still: false);
        EndCamera();
        if (_frame % 600 == 0) DropUnseen();
    }

    private enum Place : byte { Still, Moving, Held, Pushed }

    /// <summary>
    /// Pushes out of the still picture each transparent thing that a thing drawn later (one of
    /// the movers so far) overlaps on screen while not lying wholly in front of it, over and over
    /// as what is pushed out becomes a mover itself. With <paramref name="hold"/> the things held
    /// out from before may be pushed too, and each one pushed is held out a while, longer each time.
    /// </summary>
    private void PushOut(SceneSnapshot scene, bool hold)
    {
        for (bool changed = true; changed;)
        {
            changed = false;
            for (int k = 0; k < _transparent.Count; k++)
            {
                if (_place[k] != Place.Still && !(hold && _place[k] == Place.Held)) continue;
                var item = _transparent[k];
                var me = Mover(item.Centre, item.Depth, item.Reach, item.Bound);
                foreach (var m in _movers)
                {
                    // Things at one depth (a hint's sprites in one plane) need no order between them.
                    if (m.Far <= me.Near + DepthSlack(me.Near) || !Overlap(m, me)) continue;
                    _place[k] = Place.Pushed;
                    if (hold)
                    {
                        // Something moving crossed it: it stays out a while, longer each time.
                        var track = TrackOf(scene, item);
                        if (_frame - track.PushedOut >= track.Wait) track.Wait = Math.Min(track.Wait * 2, MaxStillFrames);
                        track.PushedOut = _frame;
                    }
                    _movers.Add(me);
                    changed = true;
                    break;
                }
            }
        }
    }

    private bool HeldOut(Track track) => _frame - track.PushedOut < track.Wait;

    /// <summary>The still picture was drawn again this frame.</summary>
    public bool StillRedrawn { get; private set; }

    /// <summary>Frames a thing must keep its look before it joins the still picture.</summary>
    internal const int StillFrames = 30;

    private sealed class Track
    {
        public ulong Stamp;
        public Matrix4x4 At;
        public bool Settled;
        public long Since;
        public long PushedOut = long.MinValue / 2;
        public int Wait = StillFrames;
        public long Seen;
    }

    private readonly Dictionary<Behaviour, Track> _tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> _stillOpaque = new();
    private bool[] _sphereStill = new bool[256];
    private readonly List<int> _movingOpaque = new();
    private bool[] _inStill = new bool[64];
    private Place[] _place = new Place[64];
    private readonly List<(float X, float Y, float R, float Near, float Far)> _movers = new();
    private long _frame;
    private Matrix4x4 _projection;

    /// <summary>
    /// Whether the thing has kept its look long enough to be in the still picture:
    /// <see cref="StillFrames"/> at first, twice as long each time it moved again soon after
    /// joining (up to eight seconds at 60 frames a second), so something that moves now and then (a bottle that bounces as
    /// balls land) stops costing a redraw of the still picture each time. The look is
    /// <paramref name="stamp"/> (everything but the place) and the place <paramref name="world"/>:
    /// it has moved once a point of its local box (<paramref name="centre"/> ± <paramref name="half"/>)
    /// lands <see cref="StillTolerance"/> pixels or more away from where it was when it last
    /// moved, so a body trembling at rest by a fraction of a pixel (or a float's last bit) keeps
    /// its place in the still picture, while a slow drift still counts once it adds up.
    /// </summary>
    private bool IsStill(Behaviour b, ulong stamp, in Matrix4x4 world, Vector3 centre, Vector3 half, float depth, float bound)
    {
        if (!_tracks.TryGetValue(b, out var track))
        {
            _tracks[b] = new Track { Stamp = stamp, At = world, Since = _frame, Seen = _frame };
            return false;
        }
        track.Seen = _frame;
        float moved = Moved(track.At, world, centre, half) * PixelsPerUnit(depth - bound);
        if (track.Stamp != stamp || moved >= StillTolerance)
        {
            moved = 0;
            track.Settled = false;
            track.At = world;
            // Moving again soon after joining doubles the wait; after a long still spell it starts over.
            long stillFor = _frame - track.Since;
            if (stillFor >= 10 * MaxStillFrames) track.Wait = StillFrames;
            else if (stillFor >= track.Wait) track.Wait = Math.Min(track.Wait * 2, MaxStillFrames);
            track.Stamp = stamp;
            track.Since = _frame;
        }
        // Creeping (a ball near the middle of a turning maze) keeps it out: at the pace it has
        // kept so far it must stay within the tolerance for the longest wait, so it does not
        // join only to leave again a moment later. Once in, it stays while within the tolerance.
        long still = _frame - track.Since;
        if (!track.Settled && still >= track.Wait && moved * MaxStillFrames <= still * StillTolerance) track.Settled = true;
        return track.Settled;
    }

    private const int MaxStillFrames = 480;

    /// <summary>How far (in pixels of the 3D pass) a thing may stray and still count as in its place.</summary>
    internal const float StillTolerance = 1f;

    /// <summary>How far a point of the box <paramref name="centre"/> ± <paramref name="half"/> at most moves from one world matrix to another (world units).</summary>
    private static float Moved(in Matrix4x4 a, in Matrix4x4 b, Vector3 centre, Vector3 half)
    {
        Vector3 d0 = Row(b, 0) - Row(a, 0), d1 = Row(b, 1) - Row(a, 1), d2 = Row(b, 2) - Row(a, 2);
        var d3 = b.Translation - a.Translation;
        float moved = (d3 + centre.X * d0 + centre.Y * d1 + centre.Z * d2).Length()
            + half.X * d0.Length() + half.Y * d1.Length() + half.Z * d2.Length();
        return float.IsFinite(moved) ? moved : float.PositiveInfinity;
    }

    /// <summary>Pixels of the 3D pass per world unit at <paramref name="depth"/> along the view (at the nearest, a thing's near side).</summary>
    private float PixelsPerUnit(float depth) => _ortho ? _pixelsPerUnitAtOne : _pixelsPerUnitAtOne / Math.Max(depth, 1e-3f);

    /// <summary>Depths closer than this are one depth for ordering transparent things.</summary>
    private static float DepthSlack(float depth) => 1e-4f + Math.Abs(depth) * 1e-5f;

    private Track TrackOf(SceneSnapshot scene, Transparent item) => _tracks[item.Kind switch
    {
        Kind.Mesh => scene.Meshes[item.Index],
        Kind.Sprite => scene.Sprites[item.Index],
        _ => scene.Texts[item.Index],
    }];

    private void DropUnseen()
    {
        List<Behaviour>? gone = null;
        foreach (var (b, track) in _tracks)
            if (_frame - track.Seen > 60) (gone ??= new()).Add(b);
        if (gone is not null) foreach (var b in gone) _tracks.Remove(b);
    }

    private static ulong Mix(ulong h, ulong v)
    {
        h = (h ^ v) * 0x9E3779B97F4A7C15UL;
        return h ^ (h >> 31);
    }

    private static ulong Mix(ulong h, float v) => Mix(h, BitConverter.SingleToUInt32Bits(v));

    private static ulong Mix(ulong h, EColor c) => Mix(Mix(Mix(Mix(h, c.R), c.G), c.B), c.A);

    private static ulong Mix(ulong h, Vector3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);

    private static ulong Mix(ulong h, in Matrix4x4 m) =>
        Mix(Mix(Mix(Mix(Mix(Mix(Mix(Mix(Mix(Mix(Mix(Mix(h, m.M11), m.M12), m.M13), m.M21), m.M22), m.M23), m.M31), m.M32), m.M33), m.M41), m.M42), m.M43);

    private static ulong Mix(ulong h, Track t) => Mix(Mix(h, t.Stamp), t.At);

    private static ulong Mix(ulong h, object? o) => Mix(h, o is null ? 0UL : (ulong)(uint)RuntimeHelpers.GetHashCode(o));

    private static ulong Mix(ulong h, string? s) => Mix(h, s is null ? 0UL : (ulong)(uint)s.GetHashCode(StringComparison.Ordinal) | (ulong)s.Length << 32);

    private static ulong MaterialStamp(ulong h, EMaterial m) =>
        Mix(Mix(Mix(Mix(Mix(Mix(Mix(h, m), m.Color), m.Texture), m.Emission), m.Specular), m.Shininess),
            (ulong)((m.Transparent ? 1 : 0) | (m.DoubleSided ? 2 : 0) | (m.Unlit ? 4 : 0)));

    // A thing's look but its place, which IsStill compares with a tolerance.
    private static ulong MeshStamp(MeshRenderer r)
    {
        var mesh = r.SharedMesh;
        return MaterialStamp(Mix(Mix(1UL, mesh), (ulong)(uint)(mesh?.Version ?? 0)), r.SharedMaterial);
    }

    private static ulong SpriteStamp(SpriteRenderer3D s) =>
        Mix(Mix(Mix(Mix(Mix(Mix(Mix(2UL, s.Sprite), s.Texture), s.Color), s.Size.X), s.Size.Y),
            (ulong)((s.Billboard ? 1 : 0) | (s.Additive ? 2 : 0))), (ulong)(uint)s.SortingOrder);

    private static ulong TextStamp(TextMesh3D x) =>
        Mix(Mix(Mix(Mix(Mix(Mix(Mix(3UL, x.Text), x.FontSize), x.CharacterSize), x.Color),
            x.OutlineColor), x.OutlineWidth), (ulong)((int)x.Alignment | (x.Bold ? 16 : 0) | (x.Billboard ? 32 : 0)));

    private static ulong SphereStamp(InstancedSphere s) => MaterialStamp(Mix(4UL, s.Radius), s.SharedMaterial);

    private static Vector3 MeshCentre(MeshRenderer r) => r.SharedMesh?.BoundsCenter ?? Vector3.Zero;

    private static Vector3 MeshHalf(MeshRenderer r) => r.SharedMesh is { } m ? (m.BoundsMax - m.BoundsMin) * 0.5f : Vector3.Zero;

    private static Vector3 SpriteHalf(SpriteRenderer3D s) => new(MathF.Abs(s.Size.X) * 0.5f, MathF.Abs(s.Size.Y) * 0.5f, 0);

    // As generous as the label's bound: a line of glyphs about as wide as they are tall.
    private static Vector3 TextHalf(TextMesh3D x) => new(Math.Max(1, x.Text.Length) * x.CharacterSize, Math.Max(1, x.Text.Length) * x.CharacterSize, 0);

    /// <summary>Everything the still picture shows: the view, the lights and each thing in it.</summary>
    private ulong StillKey(SceneSnapshot scene, (int X, int Y, int Width, int Height) area, Camera camera, bool background, int stillTransparent)
    {
        ulong h = Mix(Mix(7UL, (ulong)(uint)area.Width << 32 | (uint)area.Height), _view);
        h = Mix(Mix(Mix(h, _projection), _lightKey.Dir), _lightKey.Colour);
        h = Mix(Mix(Mix(Mix(Mix(h, _lightKey.Sky), _lightKey.Ground), _lightKey.PointPos), _lightKey.PointColour), _lightKey.PointRange);
        if (background)
            h = Mix(Mix(Mix(h, camera.BackgroundColor), camera.ClearColor ? 1UL : 0UL), RenderSettings.BackgroundGradient);
        for (int i = 0; i < scene.Spheres.Count; i++)
            if (_sphereStill[i]) h = Mix(h, _tracks[scene.Spheres[i]]);
        foreach (int i in _stillOpaque) h = Mix(h, _tracks[scene.Meshes[i]]);
        for (int k = 0; k < _transparent.Count; k++)
        {
            if (!_inStill[k]) continue;
            h = Mix(h, TrackOf(scene, _transparent[k]));
        }
        return h;
    }

    /// <summary>Where a thing lies on screen (a circle in view-plane units) and how near and far it reaches along the view.</summary>
    private (float X, float Y, float R, float Near, float Far) Mover(Vector3 centre, float depth, float reach, float bound)
    {
        var d = centre - _camPos;
        float x = Vector3.Dot(d, _camRight), y = Vector3.Dot(d, _camUp);
        if (_ortho) return (x, y, bound, depth - reach, depth + reach);
        float nearSide = depth - bound;
        if (nearSide <= 1e-3f) return (0, 0, float.PositiveInfinity, depth - reach, depth + reach);
        return (x / depth, y / depth, bound / nearSide, depth - reach, depth + reach);
    }

    private static bool Overlap((float X, float Y, float R, float Near, float Far) a, (float X, float Y, float R, float Near, float Far) b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y, r = a.R + b.R;
        return float.IsInfinity(r) || dx * dx + dy * dy < r * r;
    }

    private static float MaxScale(in Matrix4x4 m) =>
        MathF.Sqrt(Math.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            Math.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    /// <summary>
    /// How far a box (centre ± the three half-axes, in world units) reaches along the view from
    /// its centre: flat things facing the camera reach almost nothing.
    /// </summary>
    private float Reach(Vector3 a, Vector3 b, Vector3 c) =>
        Math.Abs(Vector3.Dot(a, _camFwd)) + Math.Abs(Vector3.Dot(b, _camFwd)) + Math.Abs(Vector3.Dot(c, _camFwd));

    private static Vector3 Row(in Matrix4x4 m, int row) => row switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    /// <summary>The meshes sorted into opaque (front to back) and transparent things (back to front), with their depths and reach along the view.</summary>
    private void Collect(SceneSnapshot scene)
    {
        _transparent.Clear();
        _opaque.Clear();
        for (int i = 0; i < scene.Meshes.Count; i++)
        {
            var r = scene.Meshes[i];
            var mesh = r.SharedMesh;
            if (mesh is null) continue;
            var world = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(mesh.BoundsCenter, world);
            var half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
            Vector3 ax = Row(world, 0) * half.X, ay = Row(world, 1) * half.Y, az = Row(world, 2) * half.Z;
            float reach = Reach(ax, ay, az), bound = MathF.Sqrt(ax.LengthSquared() + ay.LengthSquared() + az.LengthSquared());
            if (r.SharedMaterial.Transparent) _transparent.Add(new Transparent(Kind.Mesh, i, Depth(centre), 0, reach, centre, bound));
            else _opaque.Add((i, Depth(centre), reach, centre, bound));
        }
        _opaque.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));

        for (int i = 0; i < scene.Texts.Count; i++)
        {
            var x = scene.Texts[i];
            var world = x.Transform.LocalToWorld;
            // Generous: a line of glyphs about as wide as they are tall, in the label's plane.
            float half = Math.Max(1, x.Text.Length) * x.CharacterSize;
            Vector3 ax = Row(world, 0) * half, ay = Row(world, 1) * half;
            float reach = x.Billboard ? 0f : Reach(ax, ay, Vector3.Zero), bound = MathF.Sqrt(ax.LengthSquared() + ay.LengthSquared());
            _transparent.Add(new Transparent(Kind.Text, i, Depth(x.Transform.Position), 0, reach, x.Transform.Position, bound));
        }
        for (int i = 0; i < scene.Sprites.Count; i++)
        {
            var sp = scene.Sprites[i];
            var world = sp.Transform.LocalToWorld;
            Vector3 ax = Row(world, 0) * (sp.Size.X * 0.5f), ay = Row(world, 1) * (sp.Size.Y * 0.5f);
            float reach = sp.Billboard ? 0f : Reach(ax, ay, Vector3.Zero), bound = MathF.Sqrt(ax.LengthSquared() + ay.LengthSquared());
            _transparent.Add(new Transparent(Kind.Sprite, i, Depth(sp.Transform.Position), sp.SortingOrder, reach, sp.Transform.Position, bound));
        }
        for (int i = 0; i < scene.Particles.Count; i++)
        {
            var burst = scene.Particles[i];
            var origin = burst.Transform.Position;
            float depth = Depth(origin), reach = 0, bound = 0;
            foreach (ref readonly var p in burst.Particles)
            {
                if (!p.Alive) continue;
                reach = Math.Max(reach, Math.Abs(Depth(p.Position) - depth) + burst.SizeOf(p));
                bound = Math.Max(bound, Vector3.Distance(p.Position, origin) + burst.SizeOf(p));
            }
            _transparent.Add(new Transparent(Kind.Particles, i, depth, 1, reach, origin, bound));
        }
        _transparent.Sort(static (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order));
        if (_inStill.Length < _transparent.Count)
        {
            _inStill = new bool[_transparent.Count * 2];
            _place = new Place[_inStill.Length];
        }
    }

    private void BeginCamera(SceneSnapshot scene)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(_projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(_view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        SetFrameUniforms(_lit, scene);
        SetFrameUniforms(_instanced, scene);
        if (_impostor is not null) SetFrameUniforms(_impostor, scene);
    }

    private static void EndCamera()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Transparent things back to front without depth writes: all, or those in the still picture or not.</summary>
    private void DrawTransparent(SceneSnapshot scene, bool? still = null)
    {
        Rlgl.DisableDepthMask();
        for (int k = 0; k < _transparent.Count; k++)
        {
            if (still is { } want && _inStill[k] != want) continue;
            var item = _transparent[k];
            switch (item.Kind)
            {
                case Kind.Mesh:
                    Rlgl.DrawRenderBatchActive();
                    DrawMesh(scene.Meshes[item.Index]);
                    break;
                case Kind.Text: DrawText(scene.Texts[item.Index]); break;
                case Kind.Sprite: DrawSprite(scene.Sprites[item.Index]); break;
                case Kind.Particles: DrawParticles(scene.Particles[item.Index]); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private float Depth(Vector3 p) => Vector3.Dot(p - _camPos, _camFwd);

    private static Vector3 SafeNormal(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-12f && float.IsFinite(v.X + v.Y + v.Z) ? Vector3.Normalize(v) : fallback;

    private void SetFrameUniforms(LitShader s, SceneSnapshot scene)
    {
        Light? sun = null, point = null;
        foreach (var l in scene.Lights)
        {
            if (l.Type == LightType.Directional) { if (sun is null || Brightness(l) > Brightness(sun)) sun = l; }
            else if (point is null || Brightness(l) > Brightness(point)) point = l;
        }
        Vector3 dir, colour;
        if (sun is not null)
        {
            dir = SafeNormal(sun.Transform.Forward, new Vector3(0, -1, 0));
            colour = Rgb(sun.Color) * Math.Max(0, sun.Intensity);
        }
        else
        {
            // No sun: light from above, behind the viewer's left shoulder.
            dir = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));
            colour = RenderSettings.FallbackLightColor is { } fc ? Rgb(fc) : Vector3.Zero;
        }
        var sh = s.Shader;
        RL.SetShaderValue(sh, s.ViewPos, _camPos, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sh, s.LightDir, dir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sh, s.LightColor, colour, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sh, s.AmbientSky, Rgb(RenderSettings.AmbientColor), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sh, s.AmbientGround, Rgb(RenderSettings.AmbientGroundColor), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sh, s.PointPos, point?.Transform.Position ?? Vector3.Zero, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sh, s.PointColor, point is null ? Vector3.Zero : Rgb(point.Color) * Math.Max(0, point.Intensity), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sh, s.PointRange, point is null ? 0f : Math.Max(0f, point.Range), ShaderUniformDataType.Float);
        s.LastMaterial = null;
        _lightKey = (dir, colour, RenderSettings.AmbientColor, RenderSettings.AmbientGroundColor,
            point?.Transform.Position ?? Vector3.Zero, point is null ? Vector3.Zero : Rgb(point.Color) * point.Intensity, point?.Range ?? 0f);
    }

    private static float Brightness(Light l) => l.Intensity * (l.Color.R + l.Color.G + l.Color.B);

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    private void ApplyMaterial(LitShader s, EMaterial mat, bool forceOpaque)
    {
        var colour = mat.Color;
        if (forceOpaque) colour = colour with { A = 1f };
        var (r, g, b, a) = colour.ToBytes();
        s.Material.Maps[(int)MaterialMapIndex.Diffuse].Color = new RColor(r, g, b, a);
        var tex = _textures.Get(mat.Texture) ?? _textures.White;
        s.Material.Maps[(int)MaterialMapIndex.Diffuse].Texture = tex;
        var values = (mat.Specular, mat.Shininess, mat.Emission, mat.Unlit);
        if (ReferenceEquals(s.LastMaterial, mat) && s.LastValues == values) return;
        s.LastMaterial = mat;
        s.LastValues = values;
        RL.SetShaderValue(s.Shader, s.Specular, Math.Max(0f, mat.Specular), ShaderUniformDataType.Float);
        RL.SetShaderValue(s.Shader, s.Shininess, Math.Max(1f, mat.Shininess), ShaderUniformDataType.Float);
        RL.SetShaderValue(s.Shader, s.Emission, Rgb(mat.Emission), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s.Shader, s.Unlit, mat.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private void DrawMesh(MeshRenderer r)
    {
        var mesh = r.SharedMesh;
        if (mesh is null || !_meshes.TryGet(mesh, out var gpu)) return;
        var mat = r.SharedMaterial;
        var model = r.Transform.LocalToWorld;
        if (!IsFinite(model)) return;
        ApplyMaterial(_lit, mat, forceOpaque: !mat.Transparent);
        var transform = Matrix4x4.Transpose(model);
        // A mirroring transform or view turns the winding around, so the faces to keep swap too.
        bool flipped = model.GetDeterminant() < 0 != _viewMirrored;
        int cullBack = flipped ? 0 : 1, cullFront = flipped ? 1 : 0;
        SetFacing(_lit, flipped ? -1f : 1f);
        if (mat.Transparent)
        {
            // Inside faces first, then the outside over them: a closed glass shape reads as glass.
            Rlgl.SetCullFace(cullFront);
            RL.DrawMesh(gpu, _lit.Material, transform);
            Rlgl.SetCullFace(cullBack);
            RL.DrawMesh(gpu, _lit.Material, transform);
            Rlgl.SetCullFace(1);
            DrawCalls += 2;
            return;
        }
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.SetCullFace(cullBack);
        RL.DrawMesh(gpu, _lit.Material, transform);
        DrawCalls++;
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        else Rlgl.SetCullFace(1);
    }

    /// <summary>Tells the shader which of GL's faces is the mesh's outside, for double-sided lighting.</summary>
    private static void SetFacing(LitShader s, float facing)
    {
        if (s.Facing == facing) return;
        s.Facing = facing;
        RL.SetShaderValue(s.Shader, s.FacingLoc, facing, ShaderUniformDataType.Float);
    }

    /// <summary>The balls: all, or those at rest in the still picture (<paramref name="still"/> true) or the others.</summary>
    private void DrawSpheres(SceneSnapshot scene, bool? still = null)
    {
        if (scene.Spheres.Count == 0) return;
        foreach (var list in _groups.Values) list.Clear();
        _groupOrder.Clear();
        for (int i = 0; i < scene.Spheres.Count; i++)
        {
            if (still is { } want && _sphereStill[i] != want) continue;
            var s = scene.Spheres[i];
            var mat = s.SharedMaterial;
            var world = s.Transform.LocalToWorld;
            if (!IsFinite(world) || s.Radius <= 0) continue;
            if (!_groups.TryGetValue(mat, out var list)) _groups[mat] = list = new List<Matrix4x4>();
            if (list.Count == 0) _groupOrder.Add(mat);
            list.Add(Matrix4x4.CreateScale(s.Radius * 2f) * world);
        }
        bool impostors = !DisableInstancing && SphereImpostors && _impostor is not null;
        RMesh gpu;
        if (!(impostors ? _meshes.TryGet(_quad, out gpu) : _meshes.TryGet(_sphere, out gpu))) return;
        if (_groupOrder.Count == 0) return;
        if (impostors && BallPictures && _picture is not null)
        {
            // The balls at rest have pictures of their own, baked for where they lie, so those of
            // the moving balls may follow them without the still picture being drawn again.
            DrawBallPictures(still == true ? _stillPictures : _pictures, gpu);
            return;
        }
        bool coverage = impostors && Multisampled && GlCaps.Available;
        if (impostors)
        {
            Rlgl.DisableBackfaceCulling();
            RL.SetShaderValue(_impostor!.Shader, _locOrtho, _ortho ? 1f : 0f, ShaderUniformDataType.Float);
            RL.SetShaderValue(_impostor.Shader, _locCoverage, coverage ? 1f : 0f, ShaderUniformDataType.Float);
            RL.SetShaderValueMatrix(_impostor.Shader, _locViewToWorld, Raymath.MatrixInvert(_view));
            if (coverage)
            {
                // Blending off: the coverage alpha picks samples instead of mixing colours.
                Rlgl.DisableColorBlend();
                GlCaps.Enable(GlCaps.SampleAlphaToCoverage);
            }
        }
        foreach (var mat in _groupOrder)
        {
            var list = _groups[mat];
            if (DisableInstancing)
            {
                ApplyMaterial(_lit, mat, forceOpaque: true);
                SetFacing(_lit, _viewMirrored ? -1f : 1f);
                Rlgl.SetCullFace(_viewMirrored ? 0 : 1);
                foreach (var m in list)
                {
                    RL.DrawMesh(gpu, _lit.Material, Matrix4x4.Transpose(m));
                    DrawCalls++;
                }
                Rlgl.SetCullFace(1);
                continue;
            }
            var shader = impostors ? _impostor! : _instanced;
            ApplyMaterial(shader, mat, forceOpaque: true);
            if (!impostors)
            {
                SetFacing(_instanced, _viewMirrored ? -1f : 1f);
                Rlgl.SetCullFace(_viewMirrored ? 0 : 1);
            }
            if (_instanceBuffer.Length < list.Count) _instanceBuffer = new Matrix4x4[Math.Max(list.Count, _instanceBuffer.Length * 2)];
            for (int i = 0; i < list.Count; i++) _instanceBuffer[i] = Matrix4x4.Transpose(list[i]);
            fixed (Matrix4x4* p = _instanceBuffer)
                RL.DrawMeshInstanced(gpu, shader.Material, p, list.Count);
            Rlgl.SetCullFace(1);
            DrawCalls++;
        }
        if (impostors)
        {
            if (coverage)
            {
                GlCaps.Disable(GlCaps.SampleAlphaToCoverage);
                Rlgl.EnableColorBlend();
            }
            Rlgl.EnableBackfaceCulling();
        }
        // Groups of materials no longer in use are dropped now and then.
        if (_groups.Count > 64 && _groupOrder.Count < _groups.Count / 2)
            foreach (var key in _groups.Keys.Where(k => _groups[k].Count == 0).ToList()) _groups.Remove(key);
    }

    private void DrawBallPictures(Dictionary<EMaterial, BallPicture> pictures, RMesh quad)
    {
        // Read before any picture target is made: making one binds the window's framebuffer again.
        int bound = GlCaps.GetInteger(GlCaps.DrawFramebufferBinding);
        bool baked = false;
        foreach (var mat in _groupOrder) baked |= UpdatePicture(pictures, mat, _groups[mat], quad);
        if (baked)
        {
            Rlgl.EnableFramebuffer((uint)bound);
            if (bound == 0) Rlgl.DisableFramebuffer();
            Rlgl.Viewport(_area.X, _framebufferHeight - _area.Y - _area.Height, _area.Width, _area.Height);
        }
        Rlgl.DisableBackfaceCulling();
        RL.SetShaderValue(_picture!.Shader, _locPictureOrtho, _ortho ? 1f : 0f, ShaderUniformDataType.Float);
        foreach (var mat in _groupOrder)
        {
            var list = _groups[mat];
            if (!pictures.TryGetValue(mat, out var picture)) continue;
            _picture.Material.Maps[(int)MaterialMapIndex.Diffuse].Texture = picture.Target.Texture;
            if (_instanceBuffer.Length < list.Count) _instanceBuffer = new Matrix4x4[Math.Max(list.Count, _instanceBuffer.Length * 2)];
            for (int i = 0; i < list.Count; i++) _instanceBuffer[i] = Matrix4x4.Transpose(list[i]);
            fixed (Matrix4x4* p = _instanceBuffer)
                RL.DrawMeshInstanced(quad, _picture.Material, p, list.Count);
            DrawCalls++;
        }
        _picture.Material.Maps[(int)MaterialMapIndex.Diffuse].Texture = _textures.White;
        Rlgl.EnableBackfaceCulling();
        if (pictures.Count > 64) DropUnusedPictures(pictures);
    }

    /// <summary>Bakes the material's ball picture again when what it shows has changed; true when it did.</summary>
    private bool UpdatePicture(Dictionary<EMaterial, BallPicture> pictures, EMaterial mat, List<Matrix4x4> balls, RMesh quad)
    {
        // Baked where the group's balls are (to half a unit, so moving balls do not bake every frame), as large as one shows.
        var sum = Vector3.Zero;
        foreach (var m in balls) sum += m.Translation;
        var at = sum / balls.Count;
        at = new Vector3(MathF.Round(at.X * 2f) / 2f, MathF.Round(at.Y * 2f) / 2f, MathF.Round(at.Z * 2f) / 2f);
        // Each instance is a unit-diameter sphere's model matrix, so its first row is the diameter long;
        // the largest ball decides (a settled heap may draw its balls smaller).
        float radius = 1e-4f;
        foreach (var m in balls) radius = Math.Max(radius, new Vector3(m.M11, m.M12, m.M13).Length() * 0.5f);
        float distance = _ortho ? 1f : Math.Max(1e-3f, Vector3.Dot(at - _camPos, _camFwd));
        float pixels = 2f * radius * _pixelsPerUnitAtOne / distance;
        int size = Math.Clamp((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, (int)MathF.Ceiling(pixels))), 16, 128);
        pictures.TryGetValue(mat, out var picture);
        // A picture only grows, so balls changing size do not make a new target every frame.
        if (picture is not null && picture.Target.Id != 0) size = Math.Max(size, picture.Target.Texture.Width);
        var key = new PictureKey(mat.Color, mat.Specular, mat.Shininess, mat.Emission, mat.Unlit, size, at, _view, _lightKey);
        if (picture is not null && picture.Key == key) return false;
        if (picture is null) pictures[mat] = picture = new BallPicture();
        if (picture.Target.Id == 0 || picture.Target.Texture.Width != size)
        {
            if (picture.Target.Id != 0) RL.UnloadRenderTexture(picture.Target);
            picture.Target = RL.LoadRenderTexture(size, size);
            RL.SetTextureFilter(picture.Target.Texture, TextureFilter.Bilinear);
        }
        picture.Key = key;
        Bake(picture.Target, mat, at, radius, quad);
        return true;
    }

    /// <summary>
    /// One ball of the material drawn by the ray-traced shader into the picture: the frame's view
    /// turned the same way but centred on the ball, orthographic and as wide as the ball. Leaves the
    /// picture's target bound; the caller binds its own again.
    /// </summary>
    private void Bake(RenderTexture2D target, EMaterial mat, Vector3 at, float radius, RMesh quad)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.Viewport(0, 0, target.Texture.Width, target.Texture.Height);
        Rlgl.DisableBackfaceCulling();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        var view = _view;
        // Row vectors: the ball's centre goes to 10 units in front of the eye.
        var centre = Vector3.Transform(at, Matrix4x4.Transpose(view));
        view.M14 -= centre.X;
        view.M24 -= centre.Y;
        view.M34 -= centre.Z + 10f;
        // Set directly, not through the matrix stack, which the two modes share.
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(-radius, radius, -radius, radius, 1, 20));
        Rlgl.SetMatrixModelView(view);
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        RL.SetShaderValue(_impostor!.Shader, _locOrtho, 1f, ShaderUniformDataType.Float);
        RL.SetShaderValue(_impostor.Shader, _locCoverage, 2f, ShaderUniformDataType.Float);
        RL.SetShaderValueMatrix(_impostor.Shader, _locViewToWorld, Raymath.MatrixInvert(view));
        ApplyMaterial(_impostor, mat, forceOpaque: true);
        var instance = Matrix4x4.Transpose(Matrix4x4.CreateScale(radius * 2f) * Matrix4x4.CreateTranslation(at));
        RL.DrawMeshInstanced(quad, _impostor.Material, &instance, 1);
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    private void DropUnusedPictures(Dictionary<EMaterial, BallPicture> pictures)
    {
        foreach (var mat in pictures.Keys.Where(m => !_groups.TryGetValue(m, out var list) || list.Count == 0).ToList())
        {
            RL.UnloadRenderTexture(pictures[mat].Target);
            pictures.Remove(mat);
        }
    }

    private static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M21 + m.M22 + m.M23 + m.M31 + m.M32 + m.M33 + m.M41 + m.M42 + m.M43);

    private void DrawText(TextMesh3D label)
    {
        if (string.IsNullOrEmpty(label.Text) || label.FontSize <= 0 || label.CharacterSize <= 0) return;
        var style = new TextStyle
        {
            FontSize = Math.Clamp(label.FontSize, 4f, 256f),
            Bold = label.Bold,
            Wrap = false,
            Color = TextStyles.ToTextColor(label.Color),
            HorizontalAlign = label.Alignment switch { TextAlignment3D.Left => HorizontalTextAlign.Left, TextAlignment3D.Right => HorizontalTextAlign.Right, _ => HorizontalTextAlign.Center },
            Outline = label.OutlineWidth > 0 ? new TextOutline(TextStyles.ToTextColor(label.OutlineColor), label.OutlineWidth, label.OutlineWidth) : null,
        };
        var layout = _textCache.GetLayout(label.Text, style);
        var bitmap = _textCache.GetBitmap(label.Text, style);
        if (_textTextures.Get(bitmap, mipmaps: true) is not { } tex) return;
        float boxLeft = label.Alignment switch { TextAlignment3D.Left => 0f, TextAlignment3D.Right => -layout.Width, _ => -layout.Width / 2f };
        float boxTop = layout.Height / 2f;
        float upp = label.WorldUnitsPerPixel;
        float x0 = (boxLeft - bitmap.OriginX / bitmap.Scale) * upp;
        float y0 = (boxTop + bitmap.OriginY / bitmap.Scale) * upp;
        float x1 = x0 + bitmap.Width / bitmap.Scale * upp;
        float y1 = y0 - bitmap.Height / bitmap.Scale * upp;
        Quad(label.Transform, label.Billboard, x0, y0, x1, y1, tex, 0, 0, 1, 1, PremultipliedWhite());
    }

    private static RColor PremultipliedWhite() => new(255, 255, 255, 255);

    private void DrawSprite(SpriteRenderer3D s)
    {
        Texture2D tex;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (s.Sprite is { } sprite && _textures.Get(sprite) is { } st)
        {
            tex = st;
            float tw = sprite.TextureWidth > 0 ? sprite.TextureWidth : st.Width;
            float th = sprite.TextureHeight > 0 ? sprite.TextureHeight : st.Height;
            u0 = sprite.Rect.X / tw; u1 = sprite.Rect.XMax / tw;
            v0 = sprite.Rect.Y / th; v1 = sprite.Rect.YMax / th;
        }
        else tex = _textures.Get(s.Texture) ?? _textures.White;
        float hw = s.Size.X / 2f, hh = s.Size.Y / 2f;
        Quad(s.Transform, s.Billboard, -hw, hh, hw, -hh, tex, u0, v0, u1, v1, Premultiply(s.Color, s.Additive));
    }

    /// <summary>
    /// A textured quad in the label plane: (x0, y0) top-left to (x1, y1) bottom-right, x to the
    /// viewer's right. Fixed quads lie in the transform's XY plane, read from −Z (local +X to the right).
    /// </summary>
    private void Quad(Transform t, bool billboard, float x0, float y0, float x1, float y1, Texture2D tex,
        float u0, float v0, float u1, float v1, RColor colour)
    {
        Vector3 a, b, c, d;
        if (billboard)
        {
            var p = t.Position;
            var s = t.LossyScale;
            var right = _camRight * s.X;
            var up = _camUp * s.Y;
            a = p + right * x0 + up * y0; b = p + right * x0 + up * y1;
            c = p + right * x1 + up * y1; d = p + right * x1 + up * y0;
        }
        else
        {
            var m = t.LocalToWorld;
            a = Vector3.Transform(new Vector3(x0, y0, 0), m); b = Vector3.Transform(new Vector3(x0, y1, 0), m);
            c = Vector3.Transform(new Vector3(x1, y1, 0), m); d = Vector3.Transform(new Vector3(x1, y0, 0), m);
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawParticles(ParticleBurst burst)
    {
        var tex = _textures.SoftDot;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        foreach (ref readonly var p in burst.Particles)
        {
            if (!p.Alive) continue;
            float h = burst.SizeOf(p) * 0.5f;
            if (h <= 0) continue;
            var col = Premultiply(burst.ColorOf(p), burst.Additive);
            var r = _camRight * h;
            var u = _camUp * h;
            var c = p.Position;
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.TexCoord2f(0, 0); V(c - r + u);
            Rlgl.TexCoord2f(0, 1); V(c - r - u);
            Rlgl.TexCoord2f(1, 1); V(c + r - u);
            Rlgl.TexCoord2f(1, 0); V(c + r + u);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void V(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    /// <summary>Colour for premultiplied blending; additive light keeps its colour and drops its coverage.</summary>
    internal static RColor Premultiply(EColor c, bool additive = false)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new RColor(B(c.R * a), B(c.G * a), B(c.B * a), additive ? (byte)0 : B(a));
    }

    public void Dispose()
    {
        foreach (var picture in _pictures.Values.Concat(_stillPictures.Values)) RL.UnloadRenderTexture(picture.Target);
        _pictures.Clear();
        _stillPictures.Clear();
        foreach (var s in new[] { _lit, _instanced, _impostor, _picture })
        {
            if (s is null) continue;
            // The diffuse map points at a texture the texture store owns; hand it back the
            // default so unloading the material frees only its own shader and maps.
            s.Material.Maps[(int)MaterialMapIndex.Diffuse].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
            RL.UnloadMaterial(s.Material);
        }
    }
}
