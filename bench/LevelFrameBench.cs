using System.Diagnostics;
using System.Text.Json;
using Engine.Resources;
using Tumblewise.Bot;

namespace Tumblewise.Bench;

/// <summary>
/// level_frame_peak: median milliseconds of one headless frame (physics and every update, no drawing)
/// of the heaviest maze while its live balls are near their peak, the bot playing it through the
/// real input path. The heaviest maze is the one whose plan records the most live balls.
/// </summary>
public sealed class LevelFrameBench : IQuickBench
{
    public IEnumerable<(string name, double value, string unit)> Run()
    {
        var (maze, level) = Heaviest();
        string dataDir = Path.Combine(Path.GetTempPath(), "tumblewise-bench-level-" + Environment.ProcessId);
        var samples = new List<(double Ms, int Balls)>();
        int peak = 0;
        try
        {
            using var session = LevelSession.Start(level, seed: 1, dataDir);
            var clock = new Stopwatch();
            while (true)
            {
                clock.Restart();
                bool more = session.Step();
                clock.Stop();
                int live = session.Bot.LiveBalls;
                peak = Math.Max(peak, live);
                samples.Add((clock.Elapsed.TotalMilliseconds, live));
                if (!more) break;
            }
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        var near = samples.Where(s => s.Balls >= peak * 0.9).Select(s => s.Ms).Order().ToList();
        double median = near.Count == 0 ? double.NaN : near[near.Count / 2];
        yield return ("level_frame_peak", median, "ms");
        yield return ("level_frame_peak_balls", peak, "balls");
        _ = maze;
    }

    private static (string Maze, int Level) Heaviest()
    {
        var root = ResourceStore.FindDefaultRoot() ?? throw new InvalidOperationException("no built content; build the game first");
        string best = GameManager.LevelNames[^1];
        int bestPeak = -1;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "MazePlans"), "*.json").Order(StringComparer.Ordinal))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var o = doc.RootElement;
            int peak = o.TryGetProperty("peak", out var p) ? p.GetInt32() : o.GetProperty("expected").GetInt32();
            string name = o.GetProperty("maze").GetString() ?? "";
            if (peak > bestPeak && GameManager.LevelNames.Contains(name)) (best, bestPeak) = (name, peak);
        }
        return (best, GameManager.LevelNames.ToList().IndexOf(best) + 1);
    }
}
