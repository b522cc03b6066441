namespace Engine.Time;

/// <summary>
/// Where the world reads time from. The desktop uses the system clock; tests and the headless
/// runner use a manual clock so a minute of game time costs milliseconds and repeats exactly.
/// </summary>
public interface IClockSource
{
    /// <summary>Monotonic seconds since an arbitrary origin.</summary>
    double Seconds { get; }

    /// <summary>Wall-clock time, UTC. Game code reads local time only through this.</summary>
    DateTime UtcNow { get; }
}
