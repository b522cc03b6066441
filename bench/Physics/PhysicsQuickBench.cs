namespace Tumblewise.Bench.Physics;

/// <summary>
/// physics_step_N: median milliseconds of one step with N balls in a maze turning 180° a second,
/// measured after five seconds of turning (the steady tumbling, not the first drop of every ball at once);
/// physics_aether_N the same scene on the library alone with its defaults, in the same run;
/// physics_ratio_N ours over the library's.
/// </summary>
public sealed class PhysicsQuickBench : IQuickBench
{
    public IEnumerable<(string name, double value, string unit)> Run()
    {
        foreach (int balls in new[] { 500, 1000, 2000, 4000 })
        {
            double ours;
            using (var maze = new PhysicsMaze(balls)) ours = QuickTimer.MedianMilliseconds(maze.Step, warmup: 300, samples: 150);
            var plain = new PlainAetherMaze(balls);
            double theirs = QuickTimer.MedianMilliseconds(plain.Step, warmup: 300, samples: 150);
            yield return ($"physics_step_{balls}", ours, "ms");
            yield return ($"physics_aether_{balls}", theirs, "ms");
            yield return ($"physics_ratio_{balls}", ours / theirs, "");
        }
    }
}
