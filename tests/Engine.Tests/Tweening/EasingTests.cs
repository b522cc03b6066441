using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class EasingTests
{
    public static IEnumerable<object[]> Midpoints() => new[]
    {
        new object[] { Ease.Linear, 0.5f },
        new object[] { Ease.InSine, 0.2928932f }, new object[] { Ease.OutSine, 0.7071068f }, new object[] { Ease.InOutSine, 0.5f },
        new object[] { Ease.InQuad, 0.25f }, new object[] { Ease.OutQuad, 0.75f }, new object[] { Ease.InOutQuad, 0.5f },
        new object[] { Ease.InCubic, 0.125f }, new object[] { Ease.OutCubic, 0.875f }, new object[] { Ease.InOutCubic, 0.5f },
        new object[] { Ease.InQuart, 0.0625f }, new object[] { Ease.OutQuart, 0.9375f }, new object[] { Ease.InOutQuart, 0.5f },
        new object[] { Ease.InQuint, 0.03125f }, new object[] { Ease.OutQuint, 0.96875f }, new object[] { Ease.InOutQuint, 0.5f },
        new object[] { Ease.InExpo, 0.03125f }, new object[] { Ease.OutExpo, 0.96875f }, new object[] { Ease.InOutExpo, 0.5f },
        new object[] { Ease.InCirc, 0.1339746f }, new object[] { Ease.OutCirc, 0.8660254f }, new object[] { Ease.InOutCirc, 0.5f },
        new object[] { Ease.InBack, -0.0876975f }, new object[] { Ease.OutBack, 1.0876975f }, new object[] { Ease.InOutBack, 0.5f },
        new object[] { Ease.InElastic, -0.015625f }, new object[] { Ease.OutElastic, 1.015625f }, new object[] { Ease.InOutElastic, 0.5f },
        new object[] { Ease.InBounce, 0.234375f }, new object[] { Ease.OutBounce, 0.765625f }, new object[] { Ease.InOutBounce, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void Every_ease_starts_at_0_ends_at_1_and_passes_its_midpoint(Ease ease, float atHalf)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 5);
    }

    [Fact]
    public void The_table_covers_every_ease_and_out_of_range_progress_is_pinned()
    {
        var covered = Midpoints().Select(r => (Ease)r[0]).ToHashSet();
        Assert.Equal(Enum.GetValues<Ease>().ToHashSet(), covered);
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, -0.5f));
            Assert.Equal(1f, Easing.Evaluate(e, 7f));
        }
    }

    [Theory]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuart)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutCubic)]
    public void Plain_eases_never_go_backwards(Ease ease)
    {
        float last = 0f;
        for (int i = 1; i <= 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            Assert.True(v >= last, $"{ease} fell at {i / 1000f}");
            last = v;
        }
    }
}
