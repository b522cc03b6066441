using Common.GameCore;
using Engine.Core;
using EngineTime = Engine.Time.Time;

namespace Framework.Tests;

public sealed class TimeTests
{
    private static readonly DateTime Origin = new(2026, 3, 9, 10, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Now_follows_the_device_clock_until_synced_then_the_network_time_plus_monotonic_seconds()
    {
        using var f = new FrameworkFixture();
        var run = f.StartWorld(Origin);
        var mgr = TimeMgr.Instance;
        Assert.Equal(Origin.ToLocalTime(), mgr.NowTime, TimeSpan.FromMilliseconds(50));

        var net = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Local);
        mgr.SyncTime(net);
        run.Seconds(90);
        Assert.Equal(net.AddSeconds(90), mgr.NowTime, TimeSpan.FromMilliseconds(50));

        mgr.isUseNetTime = false;
        Assert.Equal(Origin.AddSeconds(90).ToLocalTime(), mgr.NowTime, TimeSpan.FromMilliseconds(100));
        mgr.isUseNetTime = true;

        // Network time goes on at the monotonic pace even while the game is paused.
        EngineTime.TimeScale = 0;
        run.Seconds(10);
        Assert.Equal(net.AddSeconds(100), mgr.NowTime, TimeSpan.FromMilliseconds(100));
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(1L)]
    [InlineData(-1L)]
    [InlineData(1709942400123L)]
    [InlineData(-62135596800000L)]   // 0001-01-01
    [InlineData(253402300799999L)]   // 9999-12-31 23:59:59.999
    public void Timestamps_and_date_times_convert_both_ways(long ms)
    {
        Assert.Equal(ms, TimeUtil.ToTimeStamp(TimeUtil.ToDateTime(ms)));
    }

    [Fact]
    public void Timestamps_are_wall_clock_truncated_and_refuse_times_outside_the_calendar()
    {
        Assert.Equal(1000L, TimeUtil.ToTimeStamp(new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Local)));
        Assert.Equal(1000L, TimeUtil.ToTimeStamp(new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc)));
        Assert.Equal(1L, TimeUtil.ToTimeStamp(new DateTime(1970, 1, 1).AddTicks(19_999)));
        Assert.Equal(0L, TimeUtil.ToTimeStamp(new DateTime(1970, 1, 1).AddTicks(-9_999)));
        Assert.Equal(new DateTime(2001, 9, 9, 1, 46, 40), TimeUtil.ToDateTime(1_000_000_000));
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeUtil.ToDateTime(long.MaxValue));
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeUtil.ToDateTime(253402300800000L));
    }

    [Fact]
    public void The_server_date_is_universal_time_plus_eight_hours()
    {
        using var f = new FrameworkFixture();
        f.StartWorld(new DateTime(2024, 4, 30, 23, 30, 0, DateTimeKind.Utc));
        Assert.Equal("2024-05-01 07:30:00", TimeUtil.GetNowDateTimeString());
    }

    private sealed class Host : Behaviour { }

    private static (Clocker Clocker, List<(int Value, double At)> Calls, Action<int> OnClock) NewClocker()
    {
        var calls = new List<(int, double)>();
        var clocker = new Clocker(new GameObject("clock").AddComponent<Host>());
        return (clocker, calls, v => calls.Add((v, World.Current.Time.GameTime)));
    }

    [Theory]
    [InlineData(3, true, 0f, new[] { 3, 2, 1, 0 })]
    [InlineData(3, false, 0f, new[] { 2, 1, 0 })]
    [InlineData(0, true, 0f, new[] { 0 })]
    [InlineData(0, false, 0f, new int[0])]
    [InlineData(-2, true, 0f, new[] { -2 })]
    [InlineData(2, true, 1.5f, new[] { 2, 1, 0 })]
    public void A_game_time_countdown_reports_once_a_second_and_ends(int second, bool invokeStart, float delay, int[] expected)
    {
        using var f = new FrameworkFixture();
        var run = f.StartWorld();
        var (clocker, calls, onClock) = NewClocker();
        double start = World.Current.Time.GameTime;

        clocker.StartClocker(onClock, second, invokeStart, delay);
        run.Seconds(second + delay + 2);

        Assert.Equal(expected, calls.Select(c => c.Value));
        var times = calls.Select(c => c.At - start).ToArray();
        for (int i = 1; i < times.Length; i++) Assert.Equal(1.0, times[i] - times[i - 1], 0.05);
        if (invokeStart && times.Length > 0) Assert.Equal(delay, times[0], 0.05);
        Assert.False(clocker.IsClocking);
    }

    [Fact]
    public void A_stopped_countdown_resumes_where_it_stopped()
    {
        using var f = new FrameworkFixture();
        var run = f.StartWorld();
        var (clocker, calls, onClock) = NewClocker();

        clocker.StartClocker(onClock, 8, true, 0f);
        Assert.True(run.Until(() => calls.Count > 0 && calls[^1].Value == 5));
        clocker.StopClocker();
        Assert.False(clocker.IsClocking);
        run.Seconds(10);
        Assert.Equal(5, calls[^1].Value);

        double resumedAt = World.Current.Time.GameTime;
        clocker.RecoverClocker();
        Assert.True(clocker.IsClocking);
        Assert.Equal((4, resumedAt), calls[^1]);
        run.Seconds(1.02f);
        Assert.Equal(3, calls[^1].Value);
        Assert.Equal(resumedAt + 1, calls[^1].At, 0.05);
        run.Seconds(4);
        Assert.Equal(new[] { 8, 7, 6, 5, 4, 3, 2, 1, 0 }, calls.Select(c => c.Value));

        // An ended countdown has nothing to resume; a new one can start.
        clocker.RecoverClocker();
        Assert.False(clocker.IsClocking);
        clocker.StartClocker(onClock, 1, true, 0f);
        run.Seconds(1.5f);
        Assert.Equal(new[] { 1, 0 }, calls.TakeLast(2).Select(c => c.Value));
    }

    [Fact]
    public void A_real_time_countdown_ignores_the_time_scale()
    {
        using var f = new FrameworkFixture();
        var run = f.StartWorld();
        var (clocker, calls, onClock) = NewClocker();
        EngineTime.TimeScale = 0;

        clocker.StartRealTimeClocker(onClock, 10, true, 5f);
        Assert.Equal(new[] { 10 }, calls.Select(c => c.Value));
        run.Seconds(2.1f);
        Assert.Equal(new[] { 10, 9, 8 }, calls.Select(c => c.Value));
        Assert.True(clocker.IsClocking);
    }

    [Fact]
    public void A_real_time_countdown_catches_up_after_a_long_gap_in_one_step()
    {
        using var f = new FrameworkFixture();
        var run = f.StartWorld();
        var (clocker, calls, onClock) = NewClocker();

        clocker.StartRealTimeClocker(onClock, 10, true, 0f);
        run.Clock.Advance(30);
        run.World.Frame();
        Assert.Equal(new[] { 10, -20 }, calls.Select(c => c.Value));
        Assert.False(clocker.IsClocking);
        run.Seconds(3);
        Assert.Equal(2, calls.Count);
    }
}
