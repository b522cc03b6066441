using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Tests.Async;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public sealed class TweenControlTests
{
    [Theory]
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 5f, 1)]
    public void Kill_stops_where_it_is_or_first_jumps_to_the_end(bool complete, float expectedX, int expectedCompletions)
    {
        using var f = new TweenFixture();
        var t = TweenFixture.Thing().Transform;
        int completed = 0, killed = 0;
        var tween = t.LocalMoveXTo(5f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        f.Frames(30);
        tween.Kill(complete);
        Assert.Equal(expectedX, t.LocalPosition.X, 3);
        f.Frames(30);
        Assert.Equal(expectedX, t.LocalPosition.X, 3);
        Assert.Equal(expectedCompletions, completed);
        Assert.Equal(1, killed);
        Assert.False(tween.IsActive);
        tween.Kill(true);
        Assert.Equal(expectedCompletions, completed);
    }

    [Fact]
    public void Completing_a_sequence_sets_every_end_and_fires_the_callbacks_it_skips_once()
    {
        using var f = new TweenFixture();
        var t = TweenFixture.Thing().Transform;
        var calls = new List<string>();
        var second = t.ScaleTo(3f, 1f);
        var seq = Tweens.Sequence()
            .Append(t.LocalMoveXTo(2f, 1f))
            .AppendCallback(() => calls.Add("between"))
            .Append(second)
            .OnComplete(() => calls.Add("done"));
        f.Frames(10);
        second.Kill(complete: true);                       // a tween inside: acts on the whole sequence
        Assert.Equal(new[] { "between", "done" }, calls);
        Assert.Equal(2f, t.LocalPosition.X);
        Assert.Equal(new Vector3(3f), t.LocalScale);
        Assert.False(seq.IsActive);
        Assert.False(second.IsActive);
        f.Frames(10);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Tweens_are_found_by_target_or_id_including_inside_sequences()
    {
        using var f = new TweenFixture();
        var a = TweenFixture.Thing("a").Transform;
        var b = TweenFixture.Thing("b").Transform;
        float v = 0f;
        a.LocalMoveXTo(1f, 1f);
        a.ScaleTo(2f, 1f);
        var seq = Tweens.Sequence().Append(b.LocalMoveXTo(1f, 1f)).Append(a.ScaleTo(1f, 1f));
        var tagged = Tweens.To(() => v, x => v = x, 1f, 1f).SetId("counter");
        Assert.Equal(4, Tweens.PlayingCount);

        Assert.True(Tweens.IsTweening(b));
        Assert.True(Tweens.IsTweening("counter"));
        Assert.Equal(1, Tweens.Pause("counter"));
        Assert.True(tagged.IsPaused);
        Assert.Equal(3, Tweens.PlayingCount);
        Assert.Equal(4, Tweens.ActiveCount);

        Assert.Equal(3, Tweens.Kill(a));                   // its two tweens and the sequence holding one
        Assert.False(seq.IsActive);
        Assert.False(Tweens.IsTweening(b));
        f.Frames(30);
        Assert.Equal(0f, v);
        Tweens.Play("counter");
        f.Frames(60);
        Assert.Equal(1f, v);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, Tweens.KillAll());
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_carries_on()
    {
        using var f = new TweenFixture();
        var t = TweenFixture.Thing().Transform;
        var tween = t.LocalMoveXTo(1f, 1f).SetEase(Ease.Linear);
        f.Frames(15);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        f.Frames(60);
        Assert.Equal(0.25f, t.LocalPosition.X, 3);
        tween.Play();
        f.Frames(45);
        Assert.Equal(1f, t.LocalPosition.X);
    }

    [Fact]
    public void A_tween_kept_after_completing_can_be_restarted_from_its_start()
    {
        using var f = new TweenFixture();
        var t = TweenFixture.Thing().Transform;
        int completed = 0;
        var tween = t.LocalMoveXTo(1f, 0.5f).SetAutoKill(false).OnComplete(() => completed++);
        f.Frames(40);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);
        tween.Restart();
        Assert.Equal(0f, t.LocalPosition.X);
        f.Frames(30);
        Assert.Equal(1f, t.LocalPosition.X);
        Assert.Equal(2, completed);
        tween.Kill();
        Assert.Equal(0, Tweens.ActiveCount);
    }

    public enum Doomed { Itself, Parent, Component }

    [Theory]
    [InlineData(Doomed.Itself)]
    [InlineData(Doomed.Parent)]
    [InlineData(Doomed.Component)]
    public void Destroying_what_a_tween_animates_kills_it_quietly(Doomed what)
    {
        using var f = new TweenFixture();
        using var log = new LogCapture();
        var parent = TweenFixture.Thing("parent", rect: true);
        var child = TweenFixture.Thing("child", rect: true);
        child.Transform.SetParent(parent.Transform);
        var image = child.AddComponent<Image>();
        int completed = 0, killed = 0;
        Tween tween = what == Doomed.Component
            ? image.FillTo(0f, 1f).OnComplete(() => completed++).OnKill(() => killed++)
            : child.Transform.MoveTo(Vector3.One, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        f.Frames(10);
        EngineObject.Destroy(what switch { Doomed.Itself => child, Doomed.Parent => parent, _ => image });
        f.Frames(60);
        Assert.False(tween.IsActive);
        Assert.Equal(0, completed);
        Assert.Equal(1, killed);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_sequence_dies_with_any_object_it_animates_without_running_its_callbacks()
    {
        // Flying icons destroyed by their view closing must not report arriving.
        using var f = new TweenFixture();
        var icon = TweenFixture.Thing("icon");
        var other = TweenFixture.Thing("other");
        var calls = new List<string>();
        var seq = Tweens.Sequence()
            .Append(other.Transform.ScaleTo(2f, 0.1f))
            .Append(icon.Transform.MoveTo(Vector3.One, 0.5f))
            .AppendCallback(() => calls.Add("arrived"))
            .Append(icon.Transform.PunchScale(new Vector3(0.5f), 0.5f))
            .OnComplete(() => calls.Add("done"));
        f.Frames(20);
        EngineObject.Destroy(icon);
        f.Frames(120);
        Assert.False(seq.IsActive);
        Assert.Empty(calls);
        Assert.Equal(new Vector3(2f), other.Transform.LocalScale);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_a_failing_setter_stops_only_its_tween()
    {
        using var f = new TweenFixture();
        using var log = new LogCapture();
        var t = TweenFixture.Thing().Transform;
        float v = 0f;
        bool afterThrow = false;
        var throwsInCallback = t.LocalMoveXTo(1f, 0.25f).OnUpdate(() => throw new InvalidOperationException("boom"))
            .OnComplete(() => afterThrow = true);
        var badSetter = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 1f);
        var fine = Tweens.To(() => v, x => v = x, 1f, 0.5f);
        f.Frames(30);
        Assert.True(afterThrow);
        Assert.Equal(1f, t.LocalPosition.X);
        Assert.False(badSetter.IsActive);
        Assert.Equal(1f, v);
        Assert.False(fine.IsActive);
        Assert.True(log.Count("boom", LogLevel.Error) >= 1);
        Assert.Equal(1, log.Count("InvalidOperationException: setter", LogLevel.Error));
        Assert.False(throwsInCallback.IsActive);
    }

    [Fact]
    public void Without_a_world_a_tween_is_inert_and_says_so()
    {
        World.CurrentOrNull?.Dispose();                    // a world left behind by an earlier test
        using var log = new LogCapture();
        float v = 0f;
        bool called = false;
        var tween = Tweens.To(() => v, x => v = x, 1f, 1f).SetDelay(1f).OnComplete(() => called = true);
        var seq = Tweens.Sequence().Append(tween).AppendCallback(() => called = true);
        tween.Kill(complete: true);
        seq.Complete();
        Assert.False(tween.IsActive);
        Assert.False(seq.IsActive);
        Assert.False(called);
        Assert.Equal(0f, v);
        Assert.Equal(2, log.Count("no world", LogLevel.Warning));
        Assert.Equal(0, Tweens.Kill(this));
        Assert.False(Tweens.IsTweening(this));
        Assert.Equal(0, Tweens.PlayingCount);
    }

    [Fact]
    public void The_system_joins_the_world_with_the_first_tween_and_ends_with_it()
    {
        float v = 0f;
        bool killedCallback = false;
        Tween tween;
        using (var f = new TweenFixture())
        {
            Assert.Null(f.World.GetSystem<TweenSystem>());
            tween = Tweens.To(() => v, x => v = x, 1f, 10f).OnKill(() => killedCallback = true);
            var system = f.World.GetSystem<TweenSystem>();
            Assert.NotNull(system);
            Tweens.Sequence();
            Assert.Single(f.World.Systems.OfType<TweenSystem>());
            Assert.Same(system, TweenSystem.For(f.World));
        }
        Assert.False(tween.IsActive);
        Assert.False(killedCallback);
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Log = new();

        public IEnumerator Run(Tween tween)
        {
            Log.Add("waiting");
            yield return tween;
            Log.Add("resumed");
        }
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        using var f = new TweenFixture();
        var host = TweenFixture.Thing().AddComponent<Waiter>();
        var tween = host.Transform.LocalMoveXTo(1f, 0.5f);
        host.StartCoroutine(host.Run(tween));
        f.Frames(29);
        Assert.Equal(new[] { "waiting" }, host.Log);
        f.Frames(2);
        Assert.Equal(new[] { "waiting", "resumed" }, host.Log);
    }
}
