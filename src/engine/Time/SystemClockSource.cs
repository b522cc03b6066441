using System.Diagnostics;

namespace Engine.Time;

public sealed class SystemClockSource : IClockSource
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    public double Seconds => (Stopwatch.GetTimestamp() - _origin) / (double)Stopwatch.Frequency;

    public DateTime UtcNow => DateTime.UtcNow;
}
