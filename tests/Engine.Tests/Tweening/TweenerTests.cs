using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public sealed class TweenerTests
{
    [Fact]
    public void A_move_lands_exactly_on_its_target_at_its_duration_and_completes_once()
    {
        using var f = new TweenFixture();
        var t = TweenFixture.Thing().Transform;
        t.Position = new Vector3(0.3f, 0.1f, 0f);
        var end = new Vector3(1.3f, -2.7f, 0.1f);
        int completed = 0;
        var tween = t.MoveTo(end, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);

        f.Frames(30);
        Assert.Equal(0.8f, t.Position.X, 3);
        f.Frames(29);
        Assert.NotEqual(end, t.Position);
        Assert.True(tween.IsPlaying);
        f.Frames(1);
        Assert.Equal(end, t.Position);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        f.Frames(30);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Value_tweens_ease_out_quadratically_unless_told_otherwise()
    {
        using var f = new TweenFixture();
        var t = TweenFixture.Thing().Transform;
        var tween = t.LocalMoveXTo(1f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        f.Frames(30);
        Assert.Equal(0.75f, t.LocalPosition.X, 3);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_it_starts_from_the_value_when_the_delay_ends()
    {
        using var f = new TweenFixture();
        var t = TweenFixture.Thing().Transform;
        bool started = false;
        t.ScaleTo(3f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => started = true);

        f.Frames(20);
        Assert.Equal(Vector3.One, t.LocalScale);
        t.LocalScale = new Vector3(2f);        // changed during the delay: the tween starts from here
        f.Frames(9);
        Assert.False(started);
        f.Frames(1);
        Assert.True(started);
        f.Frames(15);
        Assert.Equal(2.5f, t.LocalScale.X, 3);
        f.Frames(15);
        Assert.Equal(new Vector3(3f), t.LocalScale);
    }

    [Fact]
    public void An_unscaled_tween_runs_under_time_scale_zero_while_a_scaled_one_waits()
    {
        using var f = new TweenFixture();
        var a = TweenFixture.Thing("a").Transform;
        var b = TweenFixture.Thing("b").Transform;
        Engine.Time.Time.TimeScale = 0f;
        var unscaled = a.LocalMoveXTo(1f, 1f).SetUpdate(true);
        var scaled = b.LocalMoveXTo(1f, 1f);

        f.Frames(60);
        Assert.Equal(1f, a.LocalPosition.X);
        Assert.False(unscaled.IsActive);
        Assert.Equal(0f, b.LocalPosition.X);
        Assert.True(scaled.IsPlaying);

        Engine.Time.Time.TimeScale = 1f;
        f.Frames(60);
        Assert.Equal(1f, b.LocalPosition.X);
    }

    [Fact]
    public void A_tweens_own_time_scale_speeds_it_up_or_freezes_it()
    {
        using var f = new TweenFixture();
        var a = TweenFixture.Thing("a").Transform;
        var b = TweenFixture.Thing("b").Transform;
        var fast = a.LocalMoveXTo(1f, 1f).SetTimeScale(2f).SetEase(Ease.Linear);
        var frozen = b.LocalMoveXTo(1f, 1f).SetTimeScale(0f).SetEase(Ease.Linear);

        f.Frames(30);
        Assert.Equal(1f, a.LocalPosition.X);
        Assert.False(fast.IsActive);
        Assert.Equal(0f, b.LocalPosition.X);

        frozen.TimeScale = 1f;
        f.Frames(30);
        Assert.Equal(0.5f, b.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 2, 30, 1f, false)]
    [InlineData(LoopType.Yoyo, 2, 45, 0.5f, false)]
    [InlineData(LoopType.Yoyo, 2, 60, 0f, true)]
    [InlineData(LoopType.Restart, 2, 45, 0.5f, false)]
    [InlineData(LoopType.Restart, 2, 60, 1f, true)]
    [InlineData(LoopType.Incremental, 3, 75, 2.5f, false)]
    [InlineData(LoopType.Incremental, 3, 90, 3f, true)]
    [InlineData(LoopType.Yoyo, -1, 135, 0.5f, false)]
    [InlineData(LoopType.Yoyo, -1, 150, 1f, false)]
    public void Loops_restart_go_back_and_forth_or_add_up(LoopType type, int loops, int frames, float expected, bool over)
    {
        using var f = new TweenFixture();
        var t = TweenFixture.Thing().Transform;
        var tween = t.LocalMoveXTo(1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type);
        f.Frames(frames);
        Assert.Equal(expected, t.LocalPosition.X, 3);
        Assert.Equal(over, !tween.IsActive);
    }

    [Fact]
    public void Each_cycle_end_is_reported_and_completion_once()
    {
        using var f = new TweenFixture();
        var t = TweenFixture.Thing().Transform;
        int steps = 0, completed = 0;
        t.LocalMoveYTo(10f, 0.25f).SetLoops(3, LoopType.Yoyo).OnStepComplete(() => steps++).OnComplete(() => completed++);
        f.Frames(16);
        Assert.Equal(1, steps);
        f.Frames(60);
        Assert.Equal(3, steps);
        Assert.Equal(1, completed);
        Assert.Equal(10f, t.LocalPosition.Y);
    }

    [Fact]
    public void A_punch_swings_both_ways_and_returns_exactly_to_the_original_scale()
    {
        using var f = new TweenFixture();
        var t = TweenFixture.Thing().Transform;
        t.LocalScale = new Vector3(2f);
        var punch = t.PunchScale(new Vector3(0.5f), 0.5f, 10, 1f);
        float max = 2f, min = 2f;
        for (int i = 0; i < 29; i++)
        {
            f.Frames(1);
            max = MathF.Max(max, t.LocalScale.X);
            min = MathF.Min(min, t.LocalScale.X);
            Assert.Equal(t.LocalScale.X, t.LocalScale.Z);
        }
        Assert.True(max > 2.3f, $"max {max}");
        Assert.True(min < 1.8f, $"min {min}");
        f.Frames(1);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.False(punch.IsActive);
    }

    [Fact]
    public void A_punch_without_elasticity_stays_on_the_punched_side()
    {
        using var f = new TweenFixture();
        var t = TweenFixture.Thing().Transform;
        t.PunchPosition(new Vector3(0f, 1f, 0f), 1f, 6, 0f);
        float max = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.Frames(1);
            Assert.True(t.LocalPosition.Y >= 0f);
            max = MathF.Max(max, t.LocalPosition.Y);
        }
        Assert.True(max > 0.5f);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }

    [Fact]
    public void Relative_ends_are_offsets_and_From_sets_the_start_at_once()
    {
        using var f = new TweenFixture();
        var a = TweenFixture.Thing("a").Transform;
        var b = TweenFixture.Thing("b").Transform;
        a.LocalPosition = new Vector3(1f, 0f, 0f);
        var by = a.LocalMoveXTo(2f, 0.5f).SetRelative();
        Assert.Equal(2f, by.EndValue);
        var from = b.ScaleTo(1f, 0.5f).From(Vector3.Zero);
        Assert.Equal(Vector3.Zero, b.LocalScale);

        f.Frames(30);
        Assert.Equal(3f, a.LocalPosition.X);
        Assert.Equal(3f, by.EndValue);
        Assert.Equal(Vector3.One, b.LocalScale);
        Assert.Equal(Vector3.Zero, from.StartValue);
    }

    [Fact]
    public void Rotations_take_the_short_way_or_the_full_turns_asked_for()
    {
        using var f = new TweenFixture();
        var a = TweenFixture.Thing("a").Transform;
        var wheel = TweenFixture.Thing("wheel").Transform;
        a.LocalEulerAngles = new Vector3(0f, 0f, 350f);
        a.LocalRotateTo(new Vector3(0f, 0f, 10f), 1f).SetEase(Ease.Linear);
        var turns = new List<float>();
        wheel.RotateTo(new Vector3(0f, 0f, 2 * 60 + 1080), 3f, RotateMode.FastBeyond360).SetEase(Ease.Linear)
            .OnUpdate(() => turns.Add(wheel.EulerAngles.Z));

        f.Frames(30);
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, a.LocalEulerAngles.Z), 2);
        f.Frames(30);
        Assert.Equal(0f, MathUtil.DeltaAngle(10f, a.LocalEulerAngles.Z), 2);
        f.Frames(120);
        Assert.Equal(0f, MathUtil.DeltaAngle(120f, wheel.EulerAngles.Z), 2);
        // 1200 degrees in 180 steps: the angle wraps past 0 three times on the way.
        int wraps = turns.Zip(turns.Skip(1)).Count(p => p.Second < p.First - 180f);
        Assert.Equal(3, wraps);
    }

    [Fact]
    public void A_tween_without_length_completes_on_the_first_update()
    {
        using var f = new TweenFixture();
        var image = TweenFixture.Thing("img", rect: true).AddComponent<Image>();
        image.FillAmount = 0.2f;
        bool completed = false;
        image.FillTo(0.5f, 0f).OnComplete(() => completed = true);
        Assert.Equal(0.2f, image.FillAmount);
        f.Frames(1);
        Assert.Equal(0.5f, image.FillAmount);
        Assert.True(completed);
    }

    [Fact]
    public void Ui_fill_colour_and_alpha_tweens_reach_their_targets()
    {
        using var f = new TweenFixture();
        var go = TweenFixture.Thing("ui", rect: true);
        var image = go.AddComponent<Image>();
        var text = TweenFixture.Thing("label", rect: true).AddComponent<Text>();
        var group = go.AddComponent<CanvasGroup>();
        image.FillAmount = 0f;
        image.FillTo(0.75f, 0.5f);
        image.FadeTo(0.25f, 0.5f);
        text.ColorTo(new Color(1f, 0f, 0.5f), 0.5f);
        group.FadeTo(0f, 0.5f).SetEase(Ease.Linear);
        f.Frames(15);
        Assert.Equal(0.5f, group.Alpha, 3);
        f.Frames(15);
        Assert.Equal(0.75f, image.FillAmount);
        Assert.Equal(new Color(1f, 1f, 1f, 0.25f), image.Color);
        Assert.Equal(new Color(1f, 0f, 0.5f), text.Color);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Rect_position_and_size_tweens_reach_their_targets()
    {
        using var f = new TweenFixture();
        var rect = TweenFixture.Thing("r", rect: true).RectTransform!;
        rect.AnchoredPosition = new Vector2(100f, 5f);
        rect.AnchorPosTo(new Vector2(-50f, 20f), 0.5f);
        rect.SizeTo(new Vector2(300f, 40f), 0.25f);
        f.Frames(30);
        Assert.Equal(new Vector2(-50f, 20f), rect.AnchoredPosition);
        Assert.Equal(new Vector2(300f, 40f), rect.SizeDelta);

        // A carousel step: every item slides left by one width.
        rect.AnchorPosXTo(-1080f, 1f).SetRelative();
        f.Frames(60);
        Assert.Equal(-1130f, rect.AnchoredPosition.X);
        Assert.Equal(20f, rect.AnchoredPosition.Y);
    }

    [Fact]
    public void Any_property_can_be_tweened_through_a_getter_and_a_setter()
    {
        using var f = new TweenFixture();
        float value = 0f;
        var colour = Color.Black;
        var seen = new List<float>();
        Tweens.To(() => value, v => value = v, 4f, 0.5f).SetEase(Ease.Linear);
        Tweens.To(() => colour, c => colour = c, Color.White, 0.5f);
        Tweens.Virtual(10f, 0f, 0.25f, seen.Add).SetEase(Ease.Linear);
        f.Frames(15);
        Assert.Equal(2f, value, 3);
        Assert.Equal(0f, seen[^1]);
        Assert.True(seen.Count == 15 && seen[0] < 10f && seen.Zip(seen.Skip(1)).All(p => p.Second < p.First));
        f.Frames(15);
        Assert.Equal(4f, value);
        Assert.Equal(Color.White, colour);
    }
}
