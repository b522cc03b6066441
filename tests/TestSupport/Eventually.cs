using System.Diagnostics;

namespace TestSupport;

/// <summary>Waits for a condition with a generous deadline; a miss says what was seen last.</summary>
public static class Eventually
{
    public static readonly TimeSpan DefaultDeadline = TimeSpan.FromMinutes(1);

    /// <summary>Polls <paramref name="done"/> until it holds; fails with <paramref name="seen"/>'s text when the deadline passes.</summary>
    public static void Until(Func<bool> done, Func<string> seen, TimeSpan? deadline = null, TimeSpan? poll = null)
    {
        var limit = deadline ?? DefaultDeadline;
        var wait = poll ?? TimeSpan.FromMilliseconds(50);
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > limit) throw new TimeoutException($"still not there after {limit.TotalSeconds:0} s; seen: {seen()}");
            Thread.Sleep(wait);
        }
    }
}
