namespace Tumblewise.Bench.Physics;

/// <summary>
/// physics_step_N_tT: median milliseconds of one step with N balls in a maze turning 180° a second
/// on T threads, measured after five seconds of turning (the steady tumbling, not the first drop of
/// every ball at once); physics_step_N is the one-thread figure; physics_aether_N the same scene on
/// the library alone with its defaults, in the same run; physics_ratio_N ours (one thread) over the
/// library's; physics_us_per_contact_N the one-thread step per ball contact solved;
/// physics_hash_N_tT a hash of every ball's position and velocity after 600 steps on T threads
/// (the same at every T, or the solver's split is wrong).
/// </summary>
public sealed class PhysicsQuickBench : IQuickBench
{
    private static readonly int[] ThreadCounts = [1, 2, 4, 8];

    public IEnumerable<(string name, double value, string unit)> Run()
    {
        foreach (int balls in new[] { 500, 1000, 2000, 4000 })
        {
            double one = 0;
            int contacts = 0;
            foreach (int threads in ThreadCounts)
            {
                using var maze = new PhysicsMaze(balls, threads);
                double ms = QuickTimer.MedianMilliseconds(maze.Step, warmup: 300, samples: 150);
                if (threads == 1)
                {
                    one = ms;
                    contacts = maze.System.BallContacts;
                }
                yield return ($"physics_step_{balls}_t{threads}", ms, "ms");
            }
            var plain = new PlainAetherMaze(balls);
            double theirs = QuickTimer.MedianMilliseconds(plain.Step, warmup: 300, samples: 150);
            yield return ($"physics_step_{balls}", one, "ms");
            yield return ($"physics_aether_{balls}", theirs, "ms");
            yield return ($"physics_ratio_{balls}", one / theirs, "");
            yield return ($"physics_contacts_{balls}", contacts, "");
            yield return ($"physics_us_per_contact_{balls}", contacts > 0 ? one * 1000 / contacts : 0, "us");
        }
        foreach (int balls in new[] { 1000, 4000 })
            foreach (int threads in ThreadCounts)
            {
                using var maze = new PhysicsMaze(balls, threads);
                for (int i = 0; i < 600; i++) maze.Step();
                // Printed as a number: the low 48 bits keep a mismatch visible and the line short.
                yield return ($"physics_hash_{balls}_t{threads}", maze.StateHash() & 0xFFFF_FFFF_FFFF, "");
            }
    }
}
