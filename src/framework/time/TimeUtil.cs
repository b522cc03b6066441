using System.Globalization;

namespace Common.GameCore;

/// <summary>
/// Millisecond timestamps since 1970-01-01 00:00:00, taken on wall-clock values as they stand (no
/// time-zone conversion: a local date-time gives a local-clock timestamp).
/// </summary>
public static class TimeUtil
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Milliseconds since 1970-01-01, truncated toward zero.</summary>
    public static long ToTimeStamp(DateTime dateTime) => (dateTime.Ticks - Epoch.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary>1970-01-01 plus <paramref name="milliseconds"/>; out of the calendar's range throws <see cref="ArgumentOutOfRangeException"/>.</summary>
    public static DateTime ToDateTime(long milliseconds)
    {
        long min = -Epoch.Ticks / TimeSpan.TicksPerMillisecond;
        long max = (DateTime.MaxValue.Ticks - Epoch.Ticks) / TimeSpan.TicksPerMillisecond;
        if (milliseconds < min || milliseconds > max)
            throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "not a time between the years 1 and 9999");
        return Epoch.AddTicks(milliseconds * TimeSpan.TicksPerMillisecond);
    }

    /// <summary>1970-01-01 plus <paramref name="seconds"/>.</summary>
    public static DateTime ToDateTime(int seconds) => Engine.Time.SaturatingTime.AddSeconds(Epoch, seconds);

    /// <summary>The game's now in universal time plus eight hours, as "yyyy-MM-dd HH:mm:ss" (the server's date).</summary>
    public static string GetNowDateTimeString() =>
        Engine.Time.SaturatingTime.AddSeconds(TimeMgr.Instance.NowTime.ToUniversalTime(), 8 * 3600).ToString("yyyy'-'MM'-'dd' 'HH':'mm':'ss", CultureInfo.InvariantCulture);
}
