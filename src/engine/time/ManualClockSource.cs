namespace Engine.Time;

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClockSource : IClockSource
{
    private readonly DateTime _utcOrigin;

    public ManualClockSource(DateTime? utcOrigin = null)
    {
        _utcOrigin = utcOrigin ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    }

    public double Seconds { get; private set; }

    public DateTime UtcNow => SaturatingTime.AddSeconds(_utcOrigin, Seconds);

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "time only moves forward");
        Seconds += seconds;
    }
}
