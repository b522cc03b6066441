namespace Engine.Time;

/// <summary>
/// Date arithmetic that stops at the ends of the calendar (years 1 and 9999) instead of throwing:
/// a device clock set to 9999-12-31 gives that date for as long as the game runs.
/// </summary>
public static class SaturatingTime
{
    /// <summary><paramref name="time"/> moved by <paramref name="seconds"/>, held within <see cref="DateTime.MinValue"/> and <see cref="DateTime.MaxValue"/>.</summary>
    public static DateTime AddSeconds(DateTime time, double seconds)
    {
        if (double.IsNaN(seconds)) return time;
        double ticks = seconds * TimeSpan.TicksPerSecond;
        double room = ticks >= 0 ? DateTime.MaxValue.Ticks - time.Ticks : -time.Ticks;
        if (ticks >= 0 ? ticks >= room : ticks <= room)
            return new DateTime(ticks >= 0 ? DateTime.MaxValue.Ticks : DateTime.MinValue.Ticks, time.Kind);
        return new DateTime(time.Ticks + (long)ticks, time.Kind);
    }
}
