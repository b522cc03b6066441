using System.Numerics;
using Engine.Diagnostics;
using Engine.Tests.Async;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class SequenceTests
{
    /// <summary>Records what happened and when, in seconds of the fixture's clock.</summary>
    private sealed class Journal(TweenFixture f)
    {
        public readonly List<(string What, float At)> Events = new();
        public Action Mark(string what) => () => Events.Add((what, f.Now));
        public void AssertTimes(params (string What, float At)[] expected)
        {
            Assert.Equal(expected.Select(e => e.What), Events.Select(e => e.What));
            for (int i = 0; i < expected.Length; i++)
                Assert.True(MathF.Abs(expected[i].At - Events[i].At) <= TweenFixture.Frame + 1e-4f,
                    $"{expected[i].What} at {Events[i].At}, expected {expected[i].At}");
        }
    }

    [Fact]
    public void Append_join_insert_intervals_and_callbacks_happen_at_their_times()
    {
        using var f = new TweenFixture();
        var j = new Journal(f);
        var a = TweenFixture.Thing("a").Transform;
        var b = TweenFixture.Thing("b").Transform;
        var seq = Tweens.Sequence()
            .Append(a.ScaleTo(2f, 0.5f).SetEase(Ease.Linear).OnStart(j.Mark("A")))
            .Join(b.LocalMoveXTo(1f, 0.25f).OnStart(j.Mark("B")).OnComplete(j.Mark("B done")))
            .InsertCallback(0.25f, j.Mark("quarter"))
            .AppendCallback(j.Mark("after A"))
            .AppendInterval(0.5f)
            .Append(a.ScaleTo(3f, 0.5f).SetEase(Ease.Linear).OnStart(j.Mark("C")))
            .Insert(0.75f, b.LocalMoveXTo(0f, 0.25f).OnStart(j.Mark("D")))
            .OnComplete(j.Mark("done"));
        Assert.Equal(1.5f, seq.Duration);

        f.Frames(59);
        Assert.Equal(new Vector3(2f), a.LocalScale);      // held between A and C
        f.Frames(16);
        Assert.Equal(2.5f, a.LocalScale.X, 3);            // C starts from where A left off
        f.Frames(30);
        Assert.Equal(new Vector3(3f), a.LocalScale);
        Assert.Equal(0f, b.LocalPosition.X);
        Assert.False(seq.IsActive);
        j.AssertTimes(("A", 0f), ("B", 0f), ("B done", 0.25f), ("quarter", 0.25f), ("after A", 0.5f),
            ("D", 0.75f), ("C", 1f), ("done", 1.5f));
    }

    [Fact]
    public void Prepending_moves_everything_placed_so_far_later()
    {
        using var f = new TweenFixture();
        var j = new Journal(f);
        var t = TweenFixture.Thing().Transform;
        var seq = Tweens.Sequence()
            .Append(t.LocalMoveXTo(1f, 0.5f).OnStart(j.Mark("main")))
            .PrependInterval(0.25f)
            .Prepend(t.ScaleTo(2f, 0.25f).OnStart(j.Mark("first")))
            .PrependCallback(j.Mark("call"))
            .OnComplete(j.Mark("done"));
        Assert.Equal(1f, seq.Duration);
        f.Frames(70);
        j.AssertTimes(("call", 0f), ("first", 0f), ("main", 0.5f), ("done", 1f));
    }

    [Fact]
    public void Delays_of_tweens_in_a_sequence_become_gaps_before_them()
    {
        // The reward burst: spread and collect played together, the collect waiting half a second.
        using var f = new TweenFixture();
        var j = new Journal(f);
        var icon = TweenFixture.Thing().Transform;
        var seq = Tweens.Sequence()
            .Insert(0f, icon.MoveTo(new Vector3(1f, 1f, 0f), 0.5f).SetEase(Ease.OutSine).SetDelay(0.01f).OnComplete(j.Mark("spread")))
            .Insert(0f, icon.MoveTo(new Vector3(5f, 0f, 0f), 0.5f).SetEase(Ease.InQuad).SetDelay(0.5f).OnStart(j.Mark("collect")))
            .OnComplete(j.Mark("done"));
        Assert.Equal(1f, seq.Duration);
        f.Frames(60);
        Assert.Equal(new Vector3(5f, 0f, 0f), icon.Position);
        j.AssertTimes(("collect", 0.5f), ("spread", 0.51f), ("done", 1f));
    }

    [Fact]
    public void Join_starts_with_the_tween_placed_last_after_its_gap()
    {
        using var f = new TweenFixture();
        var t = TweenFixture.Thing().Transform;
        var seq = Tweens.Sequence()
            .AppendInterval(0.25f)
            .Append(t.LocalMoveXTo(1f, 0.5f).SetDelay(0.25f))
            .Join(t.ScaleTo(2f, 0.25f));
        Assert.Equal(1f, seq.Duration);
        f.Frames(29);
        Assert.Equal(Vector3.One, t.LocalScale);
        f.Frames(16);
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    [Fact]
    public void Then_chains_steps_on_the_same_object_into_one_sequence()
    {
        using var f = new TweenFixture();
        var frame = TweenFixture.Thing("frame", rect: true).RectTransform!;
        frame.LocalScale = new Vector3(0.001f);
        var calls = new List<string>();
        var last = frame.ScaleTo(1.1f, 0.2f).SetEase(Ease.Linear)
            .Then().ScaleTo(1f, 0.05f).SetEase(Ease.Linear)
            .Then().Interval(0.25f).Call(() => calls.Add("call"))
            .AnchorPosYTo(100f, 0.5f);
        var seq = Assert.IsType<Sequence>(last.Root);
        Assert.Equal(1f, seq.Duration, 5);
        Assert.Equal(4, seq.Count);
        int completed = 0;
        seq.OnComplete(() => completed++);

        f.Frames(12);
        Assert.Equal(1.1f, frame.LocalScale.X, 4);
        f.Frames(3);
        Assert.Equal(Vector3.One, frame.LocalScale);
        Assert.True(Tweens.IsTweening(frame));
        f.Frames(15);
        Assert.Equal(new[] { "call" }, calls);
        f.Frames(30);
        Assert.Equal(100f, frame.AnchoredPosition.Y);
        Assert.Equal(1, completed);
        Assert.False(Tweens.IsTweening(frame));
    }

    [Fact]
    public void A_continuation_of_a_running_tween_waits_for_the_time_it_has_left()
    {
        using var f = new TweenFixture();
        var t = TweenFixture.Thing().Transform;
        var move = t.LocalMoveXTo(1f, 1f);
        f.Frames(15);
        var next = move.Then().ScaleTo(2f, 0.25f).SetEase(Ease.Linear);
        Assert.True(move.IsPlaying);
        Assert.Null(move.Parent);
        f.Frames(44);
        Assert.Equal(Vector3.One, t.LocalScale);
        f.Frames(16);
        Assert.Equal(1f, t.LocalPosition.X);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.False(next.IsActive);
    }

    [Fact]
    public void A_sequence_inside_a_sequence_plays_its_own_loops_in_its_place()
    {
        using var f = new TweenFixture();
        var t = TweenFixture.Thing().Transform;
        int pulses = 0;
        var pulse = Tweens.Sequence()
            .Append(t.ScaleTo(1.5f, 0.1f).SetEase(Ease.Linear))
            .Append(t.ScaleTo(1f, 0.1f).SetEase(Ease.Linear))
            .AppendCallback(() => pulses++)
            .SetLoops(3);
        var outer = Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(pulse)
            .Append(t.LocalMoveXTo(1f, 0.25f));
        Assert.Equal(1.35f, outer.Duration, 4);
        f.Frames(36);
        Assert.Equal(1.5f, t.LocalScale.X, 3);
        Assert.Equal(0, pulses);
        f.Frames(30);
        Assert.Equal(3, pulses);
        Assert.Equal(Vector3.One, t.LocalScale);
        f.Frames(15);
        Assert.Equal(1f, t.LocalPosition.X);
        Assert.False(outer.IsActive);
        Assert.False(pulse.IsActive);
    }

    [Fact]
    public void A_sequence_delay_and_ease_apply_to_its_whole_timeline()
    {
        using var f = new TweenFixture();
        var t = TweenFixture.Thing().Transform;
        float x = 0f;
        int completed = 0;
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear))
            .SetEase(Ease.InQuad)
            .SetDelay(0.5f)
            .OnComplete(() => completed++);
        f.Frames(30);
        Assert.Equal(0f, x, 4);
        f.Frames(30);
        Assert.Equal(0.25f, x, 3);                         // half the time, a quarter of the way
        f.Frames(29);
        Assert.Equal(0, completed);
        f.Frames(1);
        Assert.Equal(1f, x);
        Assert.Equal(1, completed);
        Assert.Equal(Ease.Linear, Tweens.Sequence().Ease);
    }

    [Fact]
    public void The_dialog_pop_in_completes_once_at_delay_plus_steps_on_its_exact_end_scale()
    {
        using var f = new TweenFixture();
        var frame = TweenFixture.Thing("frame", rect: true).Transform;
        frame.LocalScale = new Vector3(0.001f);
        int opened = 0;
        Tweens.Sequence()
            .Append(frame.ScaleTo(1.1f, 0.2f))
            .Append(frame.ScaleTo(1f, 0.05f))
            .SetEase(Ease.OutQuad)
            .SetDelay(0.5f)
            .OnComplete(() => opened++);
        f.Frames(29);
        Assert.Equal(new Vector3(0.001f), frame.LocalScale);
        f.Frames(15);
        Assert.Equal(0, opened);
        Assert.True(frame.LocalScale.X > 1f);
        f.Frames(1);
        Assert.Equal(1, opened);
        Assert.Equal(Vector3.One, frame.LocalScale);
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { "start", "mid", "end", "start", "mid", "end" })]
    [InlineData(LoopType.Yoyo, new[] { "start", "mid", "end", "mid", "start" })]
    public void Looping_sequences_fire_their_callbacks_on_every_pass_and_complete_once(LoopType type, string[] expected)
    {
        using var f = new TweenFixture();
        var t = TweenFixture.Thing().Transform;
        var calls = new List<string>();
        int completed = 0;
        Tweens.Sequence()
            .AppendCallback(() => calls.Add("start"))
            .Append(t.LocalMoveXTo(1f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => calls.Add("mid"))
            .AppendCallback(() => calls.Add("end"))
            .SetLoops(2, type)
            .OnComplete(() => completed++);
        f.Frames(45);
        Assert.Equal(0.5f, t.LocalPosition.X, 3);           // second pass, half way (either direction)
        f.Frames(30);
        Assert.Equal(expected, calls);
        Assert.Equal(1, completed);
        Assert.Equal(type == LoopType.Yoyo ? 0f : 1f, t.LocalPosition.X);
    }

    [Fact]
    public void A_long_frame_crossing_several_steps_renders_them_in_order()
    {
        using var f = new TweenFixture();
        var t = TweenFixture.Thing().Transform;
        var order = new List<string>();
        var seq = Tweens.Sequence()
            .Append(t.LocalMoveXTo(1f, 0.05f).OnComplete(() => order.Add($"1 at {t.LocalPosition.X}")))
            .AppendCallback(() => order.Add("call"))
            .Append(t.LocalMoveXTo(2f, 0.05f).OnStart(() => order.Add($"2 from {t.LocalPosition.X}")));
        f.Clock.Advance(0.2);                       // one long frame covers the whole sequence
        f.World.Frame();
        Assert.Equal(new[] { "1 at 1", "call", "2 from 1" }, order);
        Assert.Equal(2f, t.LocalPosition.X);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Bad_placements_are_refused_with_an_error_and_leave_the_sequence_as_it_was()
    {
        using var f = new TweenFixture();
        using var log = new LogCapture();
        var t = TweenFixture.Thing().Transform;
        var inner = t.LocalMoveXTo(1f, 1f);
        var seq = Tweens.Sequence().Append(inner);
        var running = t.ScaleTo(2f, 1f);
        var killed = t.LocalMoveYTo(1f, 1f);
        killed.Kill();
        f.Frames(1);

        seq.Append(null!).Append(inner).Append(killed).Append(running).Append(seq);
        Assert.Equal(1, seq.Count);
        Assert.Equal(1f, seq.Duration);
        Assert.Equal(5, log.Lines.Count(l => l.Level == LogLevel.Error && l.Channel == "Tween"));
        Assert.True(running.IsPlaying);
    }
}
