using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextTests
{
    private static readonly ApproximateTextMeasurer Measurer = new();

    [Theory]
    [InlineData("hello world", 100f, 11, 1)]
    [InlineData("hello world", 5.5f * 20 * 0.55f, 5, 2)]
    [InlineData("a\nbb\nccc", 1000f, 3, 3)]
    [InlineData("abcdefghij", 4 * 20 * 0.55f, 4, 3)]
    [InlineData("", 100f, 0, 0)]
    public void The_estimate_wraps_at_word_boundaries_and_breaks_long_words(string text, float widthEm, int widestChars, int lines)
    {
        var size = Measurer.Measure(text, new TextStyle(20), widthEm == 100f ? float.PositiveInfinity : widthEm);
        Assert.Equal(widestChars * 0.55f * 20, size.X, 2);
        Assert.Equal(lines * 1.2f * 20, size.Y, 2);
    }

    private sealed class FixedMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, TextStyle style, float maxWidth) => new(text.Length * style.FontSize, style.FontSize);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_using_the_plugged_in_measurer()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var label = UIWorld.Rect("L", canvas.Transform, Vector2.Zero, new Vector2(300, 100)).GameObject.AddComponent<Text>();
        label.Value = "0123456789";
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.BestFit = true;
        label.MinSize = 10;
        label.MaxSize = 60;
        try
        {
            TextMeasure.Measurer = new FixedMeasurer();
            Assert.Equal(30, label.ResolvedFontSize);
            Assert.Equal(300, label.PreferredWidth);
            label.Value = "x";
            Assert.Equal(60, label.ResolvedFontSize);
            label.Value = new string('x', 100);
            Assert.Equal(10, label.ResolvedFontSize);
        }
        finally
        {
            TextMeasure.Measurer = null!;
        }
        Assert.IsType<ApproximateTextMeasurer>(TextMeasure.Measurer);
    }
}
