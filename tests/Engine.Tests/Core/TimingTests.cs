using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.Time;

namespace Engine.Tests.Core;

public sealed class TimingTests
{
    private sealed class Host : Behaviour { }

    private static IEnumerator Mark(IYieldOrWait wait, List<int> frames)
    {
        yield return wait.Make();
        frames.Add(Engine.Time.Time.FrameCount);
    }

    private interface IYieldOrWait { object? Make(); }
    private sealed record W(Func<object?> F) : IYieldOrWait { public object? Make() => F(); }

    [Fact]
    public void Scaled_waits_stop_under_time_scale_zero_while_real_time_waits_go_on()
    {
        using var f = new WorldFixture();
        var host = new GameObject("H").AddComponent<Host>();
        bool scaledDone = false, realDone = false;
        host.StartCoroutine(Wait(new WaitForSeconds(1f), () => scaledDone = true));
        host.StartCoroutine(Wait(new WaitForSecondsRealtime(1f), () => realDone = true));
        Engine.Time.Time.TimeScale = 0f;
        f.Frames(120);
        Assert.True(realDone);
        Assert.False(scaledDone);
        Engine.Time.Time.TimeScale = 1f;
        f.Frames(61);
        Assert.True(scaledDone);
    }

    private static IEnumerator Wait(object wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void Routines_wait_one_frame_a_condition_end_of_frame_and_nested_routines()
    {
        using var f = new WorldFixture();
        var host = new GameObject("H").AddComponent<Host>();
        var log = new List<string>();
        bool flag = false;
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Outer()
        {
            log.Add("start " + Engine.Time.Time.FrameCount);
            yield return null;
            log.Add("next " + Engine.Time.Time.FrameCount);
            yield return Inner();
            yield return new WaitUntil(() => flag);
            log.Add("flag");
            yield return new WaitForEndOfFrame();
            log.Add("eof");
        }
        f.Frames(1);
        var r = host.StartCoroutine(Outer());
        f.Frames(3);
        Assert.Equal(new[] { "start 1", "next 2", "inner", "inner done" }, log);
        flag = true;
        f.Frames(1);
        Assert.Equal(new[] { "start 1", "next 2", "inner", "inner done", "flag", "eof" }, log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Routines_stop_with_their_object()
    {
        using var f = new WorldFixture();
        var go = new GameObject("H");
        var host = go.AddComponent<Host>();
        int ticks = 0;
        IEnumerator Loop() { while (true) { ticks++; yield return null; } }
        host.StartCoroutine(Loop());
        f.Frames(5);
        go.SetActive(false);
        int at = ticks;
        f.Frames(5);
        Assert.Equal(at, ticks);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time()
    {
        using var f = new WorldFixture();
        int steps = 0;
        f.World.AddSystem(new Counter(() => steps++));
        f.Frames(60);
        Assert.InRange(steps, 59, 60);
        Engine.Time.Time.TimeScale = 0.5f;
        steps = 0;
        f.Frames(60);
        Assert.InRange(steps, 29, 31);
        Engine.Time.Time.TimeScale = 0f;
        steps = 0;
        f.Frames(60);
        Assert.Equal(0, steps);
    }

    private sealed class Counter(Action onStep) : WorldSystem
    {
        public override void FixedStep(float dt) => onStep();
    }

    [Fact]
    public void A_background_scene_load_stays_held_back_until_released()
    {
        using var f = new WorldFixture();
        f.World.Scenes.Register("Game", _ => new GameObject("GameRoot"));
        var op = f.World.Scenes.LoadSceneAsync("Game");
        op.AllowSceneActivation = false;
        int completed = 0;
        op.Completed += _ => completed++;
        f.Frames(30);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Null(GameObject.Find("GameRoot"));
        op.AllowSceneActivation = true;
        f.Frames(1);
        Assert.True(op.IsDone);
        Assert.NotNull(GameObject.Find("GameRoot"));
        f.Frames(5);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_world_clock_is_the_manual_clock()
    {
        var clock = new ManualClockSource(new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc));
        using var world = new World(new WorldOptions { Clock = clock });
        clock.Advance(90);
        Assert.Equal(new DateTime(2026, 5, 1, 0, 1, 30, DateTimeKind.Utc), Engine.Time.Time.UtcNow);
    }

    [Fact]
    public void A_clock_at_the_end_of_the_calendar_stays_there_instead_of_overflowing()
    {
        var clock = new ManualClockSource(new DateTime(9999, 12, 31, 23, 59, 0, DateTimeKind.Utc));
        using var world = new World(new WorldOptions { Clock = clock });
        clock.Advance(30);
        Assert.Equal(new DateTime(9999, 12, 31, 23, 59, 30, DateTimeKind.Utc), Engine.Time.Time.UtcNow);
        clock.Advance(86400 * 400.0);
        Assert.Equal(DateTime.MaxValue.Ticks, Engine.Time.Time.UtcNow.Ticks);
        Assert.Equal(DateTimeKind.Utc, Engine.Time.Time.UtcNow.Kind);
        _ = Engine.Time.Time.LocalNow; // the local reading holds too
        Assert.Equal(DateTime.MinValue, SaturatingTime.AddSeconds(new DateTime(1, 1, 1, 0, 0, 5), -3600));
        Assert.Equal(DateTime.MaxValue.Ticks, SaturatingTime.AddSeconds(DateTime.MinValue, double.PositiveInfinity).Ticks);
    }
}
