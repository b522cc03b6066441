using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Raylib;
using Engine.Visual;

// Opens the renderer's check scene (a lit maze, balls, labels, effects and a UI panel), then
// either saves a screenshot after some frames or measures frames per second.
//   --frames N        frames to draw before the screenshot (default 30)
//   --shot PATH       screenshot path (default shots/render-check.png)
//   --balls N         balls in the maze (default 1000)
//   --fps SECONDS     measure instead of screenshot (uncapped frame rate)
//   --mode M          instanced (default, ray-traced quads), instanced-mesh (tessellated 12x8), mesh-loop (one lit draw per ball), drawsphere (Raylib DrawSphereEx per ball)
//   --size WxH        window size (default 540x960)
//   --no-ui           leave the UI out
//   --no-msaa         no multisampling
//   --still           nothing moves (no sway, no jiggling balls)
//   --sweep           a few balls cross the maze and the bottle, a step each frame (also with --still)
//   --exact-balls     ray-traced balls even where the driver is a software one (there: baked pictures)
//   --scene-scale S   resolution of the 3D pass relative to the window (default: decided by the driver)
//   --redraw-all      every frame drawn whole: no still 3D picture, no kept canvas pictures
//   --rough           the still 3D picture's edges left as rasterised (no antialiasing pass)
if (args is ["crop", var input, var cx, var cy, var cw, var ch, var cs, var output])
{
    // Enlarges part of a screenshot, to look at edges and text closely.
    var img = Raylib_cs.Raylib.LoadImage(input);
    Raylib_cs.Raylib.ImageCrop(ref img, new Raylib_cs.Rectangle(float.Parse(cx, System.Globalization.CultureInfo.InvariantCulture), float.Parse(cy, System.Globalization.CultureInfo.InvariantCulture), float.Parse(cw, System.Globalization.CultureInfo.InvariantCulture), float.Parse(ch, System.Globalization.CultureInfo.InvariantCulture)));
    Raylib_cs.Raylib.ImageResizeNN(ref img, (int)(float.Parse(cw, System.Globalization.CultureInfo.InvariantCulture) * float.Parse(cs, System.Globalization.CultureInfo.InvariantCulture)), (int)(float.Parse(ch, System.Globalization.CultureInfo.InvariantCulture) * float.Parse(cs, System.Globalization.CultureInfo.InvariantCulture)));
    Raylib_cs.Raylib.ExportImage(img, output);
    Raylib_cs.Raylib.UnloadImage(img);
    return;
}
var opts = new Dictionary<string, string>(StringComparer.Ordinal);
for (int i = 0; i < args.Length; i++)
{
    if (!args[i].StartsWith("--", StringComparison.Ordinal)) continue;
    bool flag = i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal);
    opts[args[i][2..]] = flag ? "true" : args[++i];
}
int Int(string key, int def) => opts.TryGetValue(key, out var v) && int.TryParse(v, CultureInfo.InvariantCulture, out var n) ? n : def;
double fpsSeconds = opts.TryGetValue("fps", out var fs) && double.TryParse(fs, CultureInfo.InvariantCulture, out var d) ? d : 0;
int width = 540, height = 960;
if (opts.TryGetValue("size", out var size) && size.Split('x') is [var ws, var hs] && int.TryParse(ws, out var w0) && int.TryParse(hs, out var h0))
    (width, height) = (w0, h0);
string mode = opts.GetValueOrDefault("mode", "instanced");

Log.AddSink(new ConsoleSink());
using var host = new RaylibWindowHost(new RaylibWindowOptions
{
    Width = width,
    Height = height,
    TargetFps = fpsSeconds > 0 ? 0 : 60,
    VSync = fpsSeconds <= 0,
    Title = "Render check",
    Msaa = !opts.ContainsKey("no-msaa"),
    SceneScale = opts.TryGetValue("scene-scale", out var ss) && float.TryParse(ss, CultureInfo.InvariantCulture, out var scale) ? scale : null,
});
host.Open();
using var world = new World(new WorldOptions { Seed = 7 });
world.AddSystem(new InputSystem(host.Input));
var renderer = world.AddSystem(new RaylibRenderer(host));
renderer.DisableInstancing = mode == "mesh-loop";
renderer.SphereImpostors = mode != "instanced-mesh";
renderer.DrawUi = !opts.ContainsKey("no-ui");
if (opts.ContainsKey("exact-balls")) renderer.BallPictures = false;
if (opts.ContainsKey("redraw-all")) renderer.StillScene = renderer.KeptCanvases = false;
renderer.SmoothEdges = !opts.ContainsKey("rough");
Engine.UI.SpriteLoader.Register(Engine.Resources.Resources.Store);
var scene = CheckScene.Build(Int("balls", 1000), withUi: renderer.DrawUi, animate: !opts.ContainsKey("still"), sweep: opts.ContainsKey("sweep"));
if (mode == "drawsphere") NaiveSpheres.Install(renderer, scene);

if (fpsSeconds > 0)
{
    for (int i = 0; i < 30; i++) host.RunFrame(world);
    var sw = Stopwatch.StartNew();
    long frames = 0;
    while (sw.Elapsed.TotalSeconds < fpsSeconds && !world.QuitRequested)
    {
        host.RunFrame(world);
        frames++;
    }
    double fps = frames / sw.Elapsed.TotalSeconds;
    Console.WriteLine(FormattableString.Invariant(
        $"mode={mode} balls={scene.Balls.Count} window={width}x{height} frames={frames} fps={fps:0.0} drawCalls={renderer.Stats.DrawCalls}"));
}
else
{
    int frames = Int("frames", 30);
    var shot = opts.GetValueOrDefault("shot", "shots/render-check.png");
    host.TakeScreenshot(shot, frames);
    for (int i = 0; i < frames && !world.QuitRequested; i++) host.RunFrame(world);
    Console.WriteLine($"stats {renderer.Stats}");
    Console.WriteLine($"redraws still={renderer.StillRedraws} canvases={renderer.CanvasRedraws}");
    var m = scene.Camera.WorldToScreenPoint(scene.Marker.Position);
    Console.WriteLine(FormattableString.Invariant($"marker {m.X:0.0} {m.Y:0.0}"));
}
