using Engine.Core;
using Engine.Diagnostics;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Engine.Core.Color;

namespace Engine.Raylib;

/// <summary>
/// Draws the world into the host's window in the draw phase: a background gradient from the main
/// camera's colour, the lit 3D scene, then every canvas. Everything blends with premultiplied
/// alpha. Add it to a world whose host window is open; it does nothing while the window is closed.
/// </summary>
public sealed class RaylibRenderer : WorldSystem
{
    private readonly RaylibWindowHost _host;
    private readonly Func<string, string?>? _resolveTexture;
    private readonly SceneSnapshot _scene = new();
    private GpuMeshCache? _meshes;
    private TextureStore? _textures;
    private TextTextures? _textTextures;
    private SceneRenderer? _sceneRenderer;
    private UiRenderer? _ui;
    private MsaaTarget? _msaa;
    private SceneTarget? _sceneTarget;
    private SceneLayers? _layers;
    private bool _failed;

    /// <param name="host">The window to draw into.</param>
    /// <param name="resolveTexture">Turns a texture path ("Sprites/coin") into a file; by default the resource store's folder.</param>
    /// <param name="installMeasurer">Makes the UI measure texts with this renderer's text engine.</param>
    public RaylibRenderer(RaylibWindowHost host, Func<string, string?>? resolveTexture = null, bool installMeasurer = true)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _resolveTexture = resolveTexture;
        TextCache = new TextCache();
        Measurer = new RaylibTextMeasurer(TextCache);
        if (installMeasurer) TextMeasure.Measurer = Measurer;
    }

    /// <summary>The window drawn into.</summary>
    public RaylibWindowHost Host => _host;

    /// <summary>Draws after every other system.</summary>
    public override int Order => 10_000;

    /// <summary>Layouts and bitmaps of texts, shared by drawing and measuring.</summary>
    public TextCache TextCache { get; }

    public RaylibTextMeasurer Measurer { get; }

    /// <summary>Finds the picture of an inline &lt;quad name=...&gt; in rich text; by default "Sprites/&lt;name&gt;".</summary>
    public Func<string, Sprite?>? InlineSprites { get; set; }

    /// <summary>Draws balls one call each instead of instanced (for comparisons).</summary>
    public bool DisableInstancing { get; set; }

    /// <summary>Balls as ray-traced round quads (the default) or as instanced tessellated spheres.</summary>
    public bool SphereImpostors { get; set; } = true;

    /// <summary>Balls as baked pictures of their sphere (true) or ray-traced per pixel; null: pictures where the driver is a software one.</summary>
    public bool? BallPictures { get; set; }

    /// <summary>
    /// The 3D pass keeps a still picture of what has not moved and draws only what moves over it
    /// each frame; null: where the driver is a software one (a hardware driver draws it all, multisampled).
    /// </summary>
    public bool? StillScene { get; set; }

    /// <summary>
    /// Each canvas that did not change since the frame before is put on screen from a picture kept
    /// of it, drawn again only when its look changes; null: where the driver is a software one.
    /// </summary>
    public bool? KeptCanvases { get; set; }

    /// <summary>Where the still picture is kept, its edges are smoothed when it is drawn (the driver does not multisample there).</summary>
    public bool SmoothEdges { get; set; } = true;

    /// <summary>Draws the still picture anew every frame: what a frame costs when everything moves, for benchmarks.</summary>
    public bool RedrawStillEveryFrame { get; set; }

    /// <summary>Skips the UI pass (for measuring the scene alone).</summary>
    public bool DrawUi { get; set; } = true;

    /// <summary>Draws nothing but a cleared frame: what presenting alone costs at this size (the floor benchmarks compare with).</summary>
    public bool Bare { get; set; }

    /// <summary>Called after the scene and UI, inside the frame (overlays, debug drawing).</summary>
    public event Action? AfterDraw;

    public RenderStats Stats { get; private set; }

    /// <summary>Times the 3D pass's still picture was drawn (again) since the renderer started.</summary>
    public long StillRedraws { get; private set; }

    /// <summary>Canvas pictures drawn (again) since the renderer started.</summary>
    public long CanvasRedraws { get; private set; }

    /// <summary>Canvases drawn directly (they changed that frame), summed over frames since the renderer started.</summary>
    public long CanvasesDrawnDirectly { get; private set; }

    public override void Draw()
    {
        if (!_host.IsOpen) return;
        if (Bare || _failed || _ui is null && !TryInit())
        {
            // Still present frames, so the window keeps answering (and can be closed).
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            _host.BeforePresent();
            RL.EndDrawing();
            return;
        }
        _scene.Collect(World);
        var area = _host.GameArea;
        var (fw, fh) = _host.FramebufferSize;
        var camera = _scene.MainCamera;

        RL.BeginDrawing();
        bool offscreen = _msaa is not null && _msaa.Begin(fw, fh);
        RL.ClearBackground(Raylib_cs.Color.Black);
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        try
        {
            _sceneRenderer!.DisableInstancing = DisableInstancing;
            _sceneRenderer.SphereImpostors = SphereImpostors;
            _sceneRenderer.BallPictures = BallPictures ?? GlDriver.IsSoftware;
            // The 3D pass, at a lower resolution when the driver is slow and the window large.
            var (sw, sh) = SceneSize(area.Width, area.Height);
            if (camera is not null && (StillScene ?? GlDriver.IsSoftware) && !offscreen && (_layers ??= new SceneLayers()).Ensure(sw, sh))
            {
                // Only what moves is drawn each frame; the rest comes from the still picture.
                _layers.Smooth = SmoothEdges;
                _layers.AlwaysRedraw = RedrawStillEveryFrame;
                _sceneRenderer.Multisampled = false;
                _sceneRenderer.Draw(_scene, camera, (0, 0, sw, sh), sh, _layers, () => DrawBackground(camera, (0, 0, sw, sh), sw, sh));
                _layers.Present(area, fw, fh);
            }
            else
            {
                bool scaled = (sw != area.Width || sh != area.Height) && (_sceneTarget ??= new SceneTarget()).Begin(sw, sh);
                if (scaled) RL.ClearBackground(Raylib_cs.Color.Black);
                var sceneArea = scaled ? (0, 0, sw, sh) : area;
                int sceneFw = scaled ? sw : fw, sceneFh = scaled ? sh : fh;
                DrawBackground(camera, sceneArea, sceneFw, sceneFh);
                _sceneRenderer.Multisampled = !scaled && (offscreen || (_host.Options.Msaa && !_host.OffscreenMsaa && !GlDriver.IsSoftware));
                if (camera is not null) _sceneRenderer.Draw(_scene, camera, sceneArea, sceneFh);
                if (scaled) _sceneTarget!.End(area, fw, fh);
            }
            if (DrawUi) _ui!.Draw(World, _scene, area, fw, fh, keep: KeptCanvases ?? GlDriver.IsSoftware);
            Rlgl.DisableScissorTest();
            AfterDraw?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception("Render", e, "drawing a frame");
        }
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
        if (_sceneRenderer!.StillRedrawn) StillRedraws++;
        CanvasRedraws += _ui!.CanvasesRedrawn;
        CanvasesDrawnDirectly += _ui.CanvasesDirect;
        if (offscreen) _msaa!.End();
        Stats = new RenderStats(_scene.Meshes.Count, _scene.Spheres.Count, _scene.Texts.Count, _scene.Particles.Count,
            _sceneRenderer!.DrawCalls, _scene.Canvases.Count, _ui!.Graphics, _textTextures!.Count, _meshes!.Count);
        _host.BeforePresent();
        RL.EndDrawing();
        _meshes.EndFrame();
        _textTextures.EndFrame();
    }

    private bool TryInit()
    {
        try
        {
            _meshes = new GpuMeshCache();
            _textures = new TextureStore(_resolveTexture);
            _textTextures = new TextTextures(TextCache);
            _sceneRenderer = new SceneRenderer(_meshes, _textures, TextCache, _textTextures);
            GlDriver.Probe();
            Log.Info("Render", $"driver {GlDriver.Renderer} ({GlDriver.Vendor}){(GlDriver.IsSoftware ? ", software: no multisampling, 3D pass at a resolution for the processor" : "")}");
            if (_host.OffscreenMsaa && !GlDriver.IsSoftware) _msaa = MsaaTarget.TryCreate();
            _ui = new UiRenderer(_textures, TextCache, _textTextures, name => InlineSprites?.Invoke(name) ?? DefaultInlineSprite(name));
            return true;
        }
        catch (Exception e)
        {
            _failed = true;
            Log.Exception("Render", e, "setting up the renderer; nothing will be drawn");
            return false;
        }
    }

    /// <summary>The 3D pass's size for a game area of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    private (int Width, int Height) SceneSize(int width, int height)
    {
        float scale = _host.Options.SceneScale
            ?? (GlDriver.IsSoftware ? MathF.Sqrt(_host.Options.SoftwareScenePixels / (float)Math.Max(1, width * height)) : 1f);
        if (!float.IsFinite(scale) || scale >= 1f) return (width, height);
        scale = Math.Max(scale, 0.25f);
        return (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
    }

    private readonly Dictionary<string, Sprite?> _inline = new(StringComparer.Ordinal);

    private Sprite? DefaultInlineSprite(string name)
    {
        // A quad without a name is a spacer (links with pictures reserve room that way), not a picture.
        if (string.IsNullOrEmpty(name)) return null;
        if (_inline.TryGetValue(name, out var s)) return s;
        var path = "Sprites/" + name;
        try
        {
            s = Engine.Resources.Resources.Store.HasLoader<Sprite>() ? Engine.Resources.Resources.Load<Sprite>(path) : null;
        }
        catch (Exception e)
        {
            Log.Exception("Render", e, $"loading inline picture {path}");
        }
        if (s is null && _textures!.Get(path) is { } t) s = new Sprite(name, path, t.Width, t.Height);
        _inline[name] = s;
        return s;
    }

    private static void DrawBackground(Camera? camera, (int X, int Y, int Width, int Height) area, int fw, int fh)
    {
        var bg = camera?.BackgroundColor ?? new EColor(0.08f, 0.08f, 0.1f);
        if (camera is { ClearColor: false }) return;
        float g = Math.Clamp(RenderSettings.BackgroundGradient, 0f, 1f);
        var top = EColor.Lerp(bg, EColor.White, g * 0.6f) with { A = 1 };
        var bottom = EColor.Lerp(bg, EColor.Black, g) with { A = 1 };
        PixelSpace.Use(fw, fh);
        float x0 = area.X, x1 = area.X + area.Width, y0 = fh - area.Y - area.Height, y1 = fh - area.Y;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        C(top); Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x0, y1);
        C(bottom); Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(x0, y0);
        C(bottom); Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(x1, y0);
        C(top); Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(x1, y1);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        static void C(EColor c)
        {
            var (r, gg, b, a) = c.ToBytes();
            Rlgl.Color4ub(r, gg, b, a);
        }
    }

    public override void Dispose()
    {
        if (!_host.IsOpen) return;
        _ui?.Dispose();
        _sceneRenderer?.Dispose();
        _textTextures?.Dispose();
        _textures?.Dispose();
        _meshes?.Dispose();
        _msaa?.Dispose();
        _msaa = null;
        _sceneTarget?.Dispose();
        _sceneTarget = null;
        _layers?.Dispose();
        _layers = null;
        _ui = null; _sceneRenderer = null; _textTextures = null; _textures = null; _meshes = null;
    }
}
