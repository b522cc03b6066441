using System.Diagnostics;

namespace Engine.Time;

public sealed class SystemClockSource : IClockSource
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    public double Seconds => (Stopwatch.GetTimestamp() - _origin) / (double)Stopwatch.Frequency;

#pragma warning disable RS0030 // this is the clock source: the one place wall time enters the game
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}
