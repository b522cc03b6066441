using System.Runtime.InteropServices;

namespace Tumblewise.Bench;

/// <summary>
/// CPU time of the calling thread (Linux: CLOCK_THREAD_CPUTIME_ID): what a frame's own work costs,
/// without the time the thread waited for a core on a busy machine. Falls back to wall time elsewhere.
/// </summary>
public static partial class ThreadClock
{
    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static readonly bool s_available = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try { return ClockGetTime(ClockThreadCpuTime, out _) == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>Whether the figures are thread CPU time (else wall time).</summary>
    public static bool IsThreadTime => s_available;

    /// <summary>Milliseconds on this thread's clock.</summary>
    public static double NowMs()
    {
        if (s_available && ClockGetTime(ClockThreadCpuTime, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        return System.Diagnostics.Stopwatch.GetTimestamp() * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }
}
