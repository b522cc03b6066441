using Engine.Time;

namespace Engine.Core;

public sealed class WorldOptions
{
    /// <summary>Clock the world reads; the default is the system clock.</summary>
    public IClockSource? Clock { get; init; }

    /// <summary>Seed of the world's random source; the same seed replays the same run.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>User data folder (settings, logs, events).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Upper bound of fixed steps in one frame, so a long stall cannot spiral.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;
}
