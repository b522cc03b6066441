namespace Tumblewise.Bench.Physics;

/// <summary>
/// physics_step_N: median milliseconds of one step with N balls in a maze turning 180° a second,
/// measured after five seconds of turning (the steady tumbling, not the first drop of every ball at once).
/// </summary>
public sealed class PhysicsQuickBench : IQuickBench
{
    public IEnumerable<(string name, double value, string unit)> Run()
    {
        foreach (int balls in new[] { 500, 1000, 2000, 4000 })
        {
            using var maze = new PhysicsMaze(balls);
            double ms = QuickTimer.MedianMilliseconds(maze.Step, warmup: 300, samples: 150);
            yield return ($"physics_step_{balls}", ms, "ms");
        }
    }
}
