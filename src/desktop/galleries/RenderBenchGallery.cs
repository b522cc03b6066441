using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Tumblewise.Desktop;

/// <summary>
/// "--gallery render-bench": the frame rate of a running level with 0, 1000 and 2000 balls at the
/// default window and at full-screen size, in one window run, rounds interleaved so the figures
/// share the machine's load. The balls are drawn only (no physics, which its own bench measures):
/// most tumble in the turning maze, the rest lie in the bottle. Prints one line per figure and
/// quits; needs a display of at least 1080x1920 (Xvfb: -screen 0 1080x1920x24). Environment:
/// TUMBLEWISE_BENCH_ROUNDS (default 3), TUMBLEWISE_BENCH_SHOTS (a folder for one picture per figure).
/// </summary>
public sealed class RenderBenchGallery : IGallerySet
{
    public IEnumerable<KeyValuePair<string, Func<IDesktopApp>>> Galleries =>
    [
        new("render-bench", () => new ViewGalleryApp(
            (_, options) => GamePrefs.Instance.CurLevel = options.Level ?? 40,
            world => new GameObject("RenderBench").AddComponent<Bench>())),
    ];

    private sealed class Bench : Behaviour
    {
        private const float WarmSeconds = 0.7f;
        private const float MeasureSeconds = 2.5f;
        private static readonly int Rounds = int.TryParse(Environment.GetEnvironmentVariable("TUMBLEWISE_BENCH_ROUNDS"), out int r) && r > 0 ? r : 3;
        private const int MaxBalls = 2000;

        private static readonly (int W, int H)[] Sizes = [(540, 960), (1080, 1920)];
        private static readonly int[] Counts = [0, 1000, 2000];
        private static readonly string[] BallTemplates =
            ["Game/Balls/BallRed", "Game/Balls/BallOrange", "Game/Balls/BallYellow", "Game/Balls/BallGreen", "Game/Balls/BallBlue"];

        private readonly List<Transform> _balls = new();
        private readonly List<(Vector2 Offset, float Speed)> _motion = new();
        private readonly Dictionary<(int W, int H, int Balls), List<double>> _fps = new();
        private readonly Dictionary<(int W, int H, int Balls), List<double>> _cpu = new();
        private TimeSpan _cpuStart;
        private readonly List<(int W, int H, int Balls)> _plan = new();
        private readonly Stopwatch _clock = new();
        private int _step = -1;
        private long _frames;
        private bool _measuring;
        private float _angle;

        protected override void Start()
        {
            RL.SetTargetFPS(0);
            for (int r = 0; r < Rounds; r++)
                foreach (var (w, h) in Sizes)
                    foreach (int n in Counts)
                        _plan.Add((w, h, n));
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
                Report();
                World.Current.RequestQuit();
                return;
            }
            var (w, h, n) = _plan[_step];
            if (RL.GetScreenWidth() != w || RL.GetScreenHeight() != h) RL.SetWindowSize(w, h);
            for (int i = 0; i < _balls.Count; i++) _balls[i].GameObject.SetActive(i < n);
            _measuring = false;
            _clock.Restart();
        }

        protected override void Update()
        {
            if (_step < 0 || _step >= _plan.Count) return;
            TumbleMazeBalls();
            var (w, h, n) = _plan[_step];
            if (!_measuring)
            {
                // The window must have taken its new size before anything counts.
                if (RL.GetRenderWidth() != w || RL.GetRenderHeight() != h || _clock.Elapsed.TotalSeconds < WarmSeconds) return;
                _measuring = true;
                _frames = 0;
                _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                _clock.Restart();
                return;
            }
            _frames++;
            if (_clock.Elapsed.TotalSeconds < MeasureSeconds) return;
            double fps = _frames / _clock.Elapsed.TotalSeconds;
            // Processor time of every thread (the software renderer's too) per frame: steadier than the rate on a shared machine.
            double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - _cpuStart).TotalMilliseconds / _frames;
            if (Environment.GetEnvironmentVariable("TUMBLEWISE_BENCH_SHOTS") is { Length: > 0 } shots && !_fps.ContainsKey((w, h, n)))
                World.Current.GetSystem<RaylibRenderer>()?.Host.TakeScreenshot(Path.Combine(shots, $"render-bench-{w}x{h}-{n}.png"));
            if (!_fps.TryGetValue((w, h, n), out var list)) _fps[(w, h, n)] = list = new();
            list.Add(fps);
            if (!_cpu.TryGetValue((w, h, n), out var cpu)) _cpu[(w, h, n)] = cpu = new();
            cpu.Add(cpuMs);
            Console.WriteLine(FormattableString.Invariant($"render_round {w}x{h} balls={n} fps={fps:0.0} cpu_ms_per_frame={cpuMs:0.00}"));
            Next();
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

        private void Report()
        {
            foreach (var (w, h) in Sizes)
            {
                double empty = Median(_fps[(w, h, 0)]);
                foreach (int n in Counts)
                {
                    var all = _fps[(w, h, n)];
                    Console.WriteLine(FormattableString.Invariant(
                        $"render_fps_{w}x{h}_{n} {Median(all):0.0} (rounds {string.Join(" ", all.Select(f => f.ToString("0.0", CultureInfo.InvariantCulture)))}; cpu ms per frame {Median(_cpu[(w, h, n)]):0.00})"));
                }
                foreach (int n in Counts.Where(c => c > 0))
                    Console.WriteLine(FormattableString.Invariant($"render_ratio_{w}x{h}_{n} {Median(_fps[(w, h, n)]) / empty:0.00}"));
            }
        }

        private static double Median(List<double> values)
        {
            var sorted = values.Order().ToList();
            return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
        }
    }
}
