using System.Diagnostics;

namespace Tumblewise.Bench;

/// <summary>Warm-up then a median of individually timed runs.</summary>
public static class QuickTimer
{
    /// <summary>Median milliseconds of one call of <paramref name="action"/> after <paramref name="warmup"/> untimed calls.</summary>
    public static double MedianMilliseconds(Action action, int warmup, int samples)
    {
        for (int i = 0; i < warmup; i++) action();
        var times = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return samples % 2 == 1 ? times[samples / 2] : (times[samples / 2 - 1] + times[samples / 2]) / 2;
    }
}
