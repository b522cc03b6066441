using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Tumblewise.Desktop;

/// <summary>
/// "--gallery render-bench": what a frame of a running level costs at the default window and at
/// full-screen size, in one window run, rounds interleaved so the figures share the machine's load.
/// Each size is measured as a bare window (the renderer only clears and presents: the floor), as
/// the level with no extra balls, with 1000 and 2000 balls, and with 1000 balls while the maze
/// turns. The balls are drawn only (no physics, which its own bench measures): most tumble in the
/// maze, the rest lie in the bottle. Prints one "name value" line per figure and quits; needs a
/// display of at least 1080x1920 (Xvfb: -screen 0 1080x1920x24). Environment:
/// TUMBLEWISE_BENCH_ROUNDS (default 3), TUMBLEWISE_BENCH_SECONDS (per figure and round, default
/// 2.5), TUMBLEWISE_BENCH_SHOTS (a folder for one picture per figure), TUMBLEWISE_BENCH_ONLY (figures to
/// measure, as "empty_540,1000_1080"; the bare windows always).
/// </summary>
public sealed class RenderBenchGallery : IGallerySet
{
    public IEnumerable<KeyValuePair<string, Func<IDesktopApp>>> Galleries =>
    [
        new("render-bench", () => new ViewGalleryApp(
            (_, options) => GamePrefs.Instance.CurLevel = options.Level ?? 40,
            world => new GameObject("RenderBench").AddComponent<Bench>())),
    ];

    /// <summary>What one figure measures.</summary>
    private readonly record struct Case(string Name, int Balls, bool Bare, bool Turning, bool Redraw = false, bool Rough = false);

    private sealed class Bench : Behaviour
    {
        private const float WarmSeconds = 0.7f;

        // Frames before a figure counts, however fast they come: what stands still joins the
        // renderer's still picture after half a second's worth of frames, balls at rest after that.
        private const int WarmFrames = 90;
        private static readonly float MeasureSeconds = float.TryParse(Environment.GetEnvironmentVariable("TUMBLEWISE_BENCH_SECONDS"),
            NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0 ? s : 2.5f;
        private static readonly int Rounds = int.TryParse(Environment.GetEnvironmentVariable("TUMBLEWISE_BENCH_ROUNDS"), out int r) && r > 0 ? r : 3;
        private const int MaxBalls = 2000;

        // A few figures only ("empty_540,1000_1080"): the bare window of each size is always measured.
        [ProcessWide("the figures asked for in the environment, read once, only read")]
        private static readonly HashSet<string>? Only = Environment.GetEnvironmentVariable("TUMBLEWISE_BENCH_ONLY") is { Length: > 0 } only
            ? only.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal)
            : null;

        private static readonly (int W, int H)[] Sizes = [(540, 960), (1080, 1920)];
        private static readonly Case[] Cases =
        [
            new("bare", 0, Bare: true, Turning: false),
            new("empty", 0, Bare: false, Turning: false),
            new("1000", 1000, Bare: false, Turning: false),
            new("2000", 2000, Bare: false, Turning: false),
            // What the smoothing of edges costs where it runs: each time the still picture is drawn.
            new("1000_redraw", 1000, Bare: false, Turning: false, Redraw: true),
            new("1000_redraw_rough", 1000, Bare: false, Turning: false, Redraw: true, Rough: true),
            new("1000_turning", 1000, Bare: false, Turning: true),
        ];
        private static readonly string[] BallTemplates =
            ["Game/Balls/BallRed", "Game/Balls/BallOrange", "Game/Balls/BallYellow", "Game/Balls/BallGreen", "Game/Balls/BallBlue"];

        private readonly List<Transform> _balls = new();
        private readonly List<(Vector2 Offset, float Speed)> _motion = new();
        private readonly Dictionary<(int W, Case C), List<double>> _cpu = new();
        private readonly Dictionary<(int W, Case C), List<double>> _frameMs = new();
        private readonly List<(int W, int H, Case C)> _plan = new();
        private readonly Stopwatch _clock = new();
        private readonly List<double> _roundFrames = new();
        private TimeSpan _cpuStart;
        private (long Still, long Canvas, long Direct) _redraws;
        private long _lastFrame;
        private int _step = -1;
        private bool _measuring;
        private float _angle;
        private PanelCollider? _wheel;
        // The level's touch target before a reload: the new level has another.
        private PanelCollider? _levelBefore;
        private bool _reloading;
        private int _warmFrames;
        private RaylibRenderer? _renderer;

        protected override void Start()
        {
            // A run outlasts the level: when its own balls are spent it fails and the scene loads
            // again, so the bench and its balls live outside the scene.
            GameObject.DontDestroyOnLoad(GameObject);
            RL.SetTargetFPS(0);
            _renderer = World.Current.GetSystem<RaylibRenderer>();
            for (int r = 0; r < Rounds; r++)
                foreach (var (w, h) in Sizes)
                    foreach (var c in Cases)
                        if (Only is null || c.Bare || Only.Contains(c.Name + "_" + w))
                            _plan.Add((w, h, c));
            MakeBalls();
            Next();
        }

        private void MakeBalls()
        {
            var templates = BallTemplates.Select(p => Common.GameCore.ResMgr.Instance.LoadTemplate(p)).OfType<GameObject>().ToList();
            if (templates.Count == 0) throw new InvalidOperationException("no ball templates in the content");
#pragma warning disable RS0030 // a fixed seed: the bench lays out the same balls every run, apart from the game's own draws
            var random = new Random(16);
#pragma warning restore RS0030
            var parent = new GameObject("BenchBalls").Transform;
            GameObject.DontDestroyOnLoad(parent.GameObject);
            // Maze balls on the maze's plane around its centre; the rest settled in the bottle.
            var maze = new Vector3(0, 2.2f, 0);
            for (int i = 0; i < MaxBalls; i++)
            {
                var ball = GameObject.Instantiate(templates[i % templates.Count], parent);
                foreach (var c in ball.GetComponents<Component>().Where(c => c is Rigidbody or Collider).ToList())
                    DestroyImmediate(c);
                bool inMaze = i % 3 != 0;
                Vector3 at;
                if (inMaze)
                {
                    // Inside the maze's square, which stands on a corner.
                    Vector2 offset;
                    do offset = new Vector2((float)random.NextDouble() * 8f - 4f, (float)random.NextDouble() * 8f - 4f);
                    while (MathF.Abs(offset.X) + MathF.Abs(offset.Y) > 3.9f);
                    _motion.Add((offset, 0.6f + (float)random.NextDouble() * 0.8f));
                    at = maze + new Vector3(offset, 0);
                }
                else
                {
                    // Rows in the bottle, layer over layer towards the viewer as the heap grows.
                    int k = i / 3;
                    at = new Vector3(-1.55f + k % 11 * 0.31f, -8.2f + k / 11 % 11 * 0.27f, -0.3f * (k / 121));
                    _motion.Add((Vector2.Zero, 0));
                }
                ball.Transform.Position = at;
                ball.SetActive(false);
                _balls.Add(ball.Transform);
            }
        }

        private void Next()
        {
            _step++;
            if (_step >= _plan.Count)
            {
                if (_renderer is not null)
                {
                    _renderer.Bare = _renderer.RedrawStillEveryFrame = false;
                    _renderer.SmoothEdges = true;
                }
                Report();
                World.Current.RequestQuit();
                return;
            }
            var (w, h, c) = _plan[_step];
            // A turned maze has started the level (its balls run, it ends and loads again): each
            // figure after one starts from the level loaded afresh, so no round sees a reload.
            if (_step > 0 && _plan[_step - 1].C.Turning && Tumblewise.GameMgr.instance is { } game)
            {
                _levelBefore = GameObject.FindObjectOfType<PanelCollider>();
                _reloading = true;
                game.LoadGame();
            }
            if (RL.GetScreenWidth() != w || RL.GetScreenHeight() != h) RL.SetWindowSize(w, h);
            for (int i = 0; i < _balls.Count; i++) _balls[i].GameObject.SetActive(i < c.Balls);
            if (_renderer is not null)
            {
                _renderer.Bare = c.Bare;
                _renderer.RedrawStillEveryFrame = c.Redraw;
                _renderer.SmoothEdges = !c.Rough;
            }
            _measuring = false;
            _warmFrames = 0;
            _clock.Restart();
        }

        protected override void Update()
        {
            if (_step < 0 || _step >= _plan.Count) return;
            var (w, h, c) = _plan[_step];
            TumbleMazeBalls();
            if (c.Turning) TurnMaze();
            long now = Stopwatch.GetTimestamp();
            if (!_measuring)
            {
                if (_reloading)
                {
                    // Warmed up from the moment the new level is there.
                    var fresh = GameObject.FindObjectOfType<PanelCollider>();
                    if (fresh is null || ReferenceEquals(fresh, _levelBefore)) return;
                    _reloading = false;
                    _levelBefore = null;
                    _warmFrames = 0;
                    _clock.Restart();
                    return;
                }
                // The window must have taken its new size before anything counts.
                if (RL.GetRenderWidth() != w || RL.GetRenderHeight() != h) return;
                if (++_warmFrames < WarmFrames || _clock.Elapsed.TotalSeconds < WarmSeconds) return;
                _measuring = true;
                _roundFrames.Clear();
                _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                _lastFrame = now;
                _redraws = (_renderer?.StillRedraws ?? 0, _renderer?.CanvasRedraws ?? 0, _renderer?.CanvasesDrawnDirectly ?? 0);
                _clock.Restart();
                if (Environment.GetEnvironmentVariable("TUMBLEWISE_BENCH_SHOTS") is { Length: > 0 } shots && !_cpu.ContainsKey((w, c)))
                    _renderer?.Host.TakeScreenshot(Path.Combine(shots, $"render-bench-{w}x{h}-{c.Name}.png"));
                return;
            }
            // From this update to the next: the whole frame, its drawing and presenting included.
            _roundFrames.Add(Stopwatch.GetElapsedTime(_lastFrame, now).TotalMilliseconds);
            _lastFrame = now;
            if (_clock.Elapsed.TotalSeconds < MeasureSeconds) return;
            int frames = _roundFrames.Count;
            // Processor time of every thread (the software renderer's too) per frame: steadier than the rate on a shared machine.
            double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - _cpuStart).TotalMilliseconds / frames;
            Add(_cpu, (w, c), cpuMs);
            if (!_frameMs.TryGetValue((w, c), out var all)) _frameMs[(w, c)] = all = new();
            all.AddRange(_roundFrames);
            Console.WriteLine(FormattableString.Invariant(
                $"render_round {w}x{h} {c.Name} fps={frames / _clock.Elapsed.TotalSeconds:0.0} frame_median_ms={Percentile(_roundFrames, 0.5):0.00} cpu_ms_per_frame={cpuMs:0.00} frames={frames} still_redraws={(_renderer?.StillRedraws ?? 0) - _redraws.Still} canvas_redraws={(_renderer?.CanvasRedraws ?? 0) - _redraws.Canvas} canvases_direct={(_renderer?.CanvasesDrawnDirectly ?? 0) - _redraws.Direct}"));
            Next();
        }

        private static void Add(Dictionary<(int, Case), List<double>> into, (int, Case) key, double value)
        {
            if (!into.TryGetValue(key, out var list)) into[key] = list = new();
            list.Add(value);
        }

        // Moving like a crowd the maze turns: every maze ball's transform changes every frame.
        private void TumbleMazeBalls()
        {
            _angle += Engine.Time.Time.DeltaTime;
            var maze = new Vector3(0, 2.2f, 0);
            for (int i = 0; i < _balls.Count; i++)
            {
                var (offset, speed) = _motion[i];
                if (speed == 0 || !_balls[i].GameObject.ActiveSelf) continue;
                float a = _angle * speed * 0.5f, c = MathF.Cos(a), s = MathF.Sin(a);
                _balls[i].Position = maze + new Vector3(offset.X * c - offset.Y * s, offset.X * s + offset.Y * c, 0);
            }
        }

        // The maze turned as a drag turns it: through its touch target's wheel angle.
        private void TurnMaze()
        {
            if (_wheel is null || !IsAlive(_wheel)) _wheel = GameObject.FindObjectOfType<PanelCollider>();
            if (_wheel is null) return;
            _wheel.WheelAngle += 90f * Engine.Time.Time.DeltaTime;
        }

        private void Report()
        {
            foreach (var (w, _) in Sizes)
            {
                if (!_cpu.TryGetValue((w, Cases[0]), out var bare)) continue;
                double floor = Percentile(bare, 0.5);
                foreach (var c in Cases)
                {
                    if (!_cpu.TryGetValue((w, c), out var cpu)) continue;
                    var frames = _frameMs[(w, c)];
                    double median = Percentile(frames, 0.5);
                    Line($"render_cpu_ms_{c.Name}_{w}", Percentile(cpu, 0.5), "0.00",
                        $"rounds {string.Join(" ", cpu.Select(v => v.ToString("0.00", CultureInfo.InvariantCulture)))}");
                    if (!c.Bare) Line($"render_cpu_ratio_{c.Name}_{w}", Percentile(cpu, 0.5) / floor, "0.00");
                    Line($"fps_median_{c.Name}_{w}", 1000.0 / median, "0.0");
                    Line($"frame_median_ms_{c.Name}_{w}", median, "0.00");
                    Line($"frame_p99_ms_{c.Name}_{w}", Percentile(frames, 0.99), "0.00", $"{frames.Count} frames");
                }
            }
        }

        private static void Line(string name, double value, string format, string? note = null) =>
            Console.WriteLine(name + " " + value.ToString(format, CultureInfo.InvariantCulture) + (note is null ? "" : " (" + note + ")"));

        /// <summary>The value below which the fraction <paramref name="p"/> of the values lie (nearest rank).</summary>
        private static double Percentile(List<double> values, double p)
        {
            if (values.Count == 0) return double.NaN;
            var sorted = values.Order().ToList();
            int rank = (int)Math.Ceiling(p * sorted.Count);
            return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
        }
    }
}
