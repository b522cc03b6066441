using Engine.Raylib;
using Engine.UI;

namespace Visual.Tests.Rendering;

public class TextMeasurerTests
{
    private readonly RaylibTextMeasurer _measurer = new();

    [Fact]
    public void Longer_and_larger_texts_measure_larger()
    {
        var style = new TextStyle(40);
        var one = _measurer.Measure("Level", style, float.PositiveInfinity);
        var two = _measurer.Measure("Level 12 complete", style, float.PositiveInfinity);
        var big = _measurer.Measure("Level", style with { FontSize = 80 }, float.PositiveInfinity);
        Assert.True(one.X > 0 && one.Y > 0);
        Assert.True(two.X > one.X);
        Assert.InRange(big.X / one.X, 1.8f, 2.2f);
    }

    [Fact]
    public void Wrapping_at_a_width_adds_lines_and_markup_takes_no_room()
    {
        var style = new TextStyle(40);
        var line = _measurer.Measure("one two three four five six", style, float.PositiveInfinity);
        var wrapped = _measurer.Measure("one two three four five six", style, line.X / 2.5f);
        Assert.True(wrapped.Y >= line.Y * 2.5f);
        Assert.True(wrapped.X <= line.X / 2.5f + 1f);
        var rich = _measurer.Measure("<color=#ff0000>one</color> two", style, float.PositiveInfinity);
        var plain = _measurer.Measure("one two", style, float.PositiveInfinity);
        Assert.Equal(plain.X, rich.X, 0.5f);
    }
}
