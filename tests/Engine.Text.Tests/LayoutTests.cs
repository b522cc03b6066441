/*
 * Checks the geometry TextLayout.Create computes from a text and a TextStyle: line breaks, line
 * and block sizes, alignment and spacing. The tests read the resulting Lines, Runs and Positions
 * without rasterising, except for one check that empty text renders to an empty bitmap. Many
 * expected values come from the measured sizes of the layout itself or of a second one, so they do
 * not depend on exact font metrics.
 */
namespace Engine.Text.Tests;

public class LayoutTests
{
    private const string Pangram = "The quick brown fox jumps over the lazy dog while five boxing wizards jump quickly.";

    [Fact]
    public void Latin_wraps_within_max_width_and_keeps_every_character()
    {
        var layout = TextLayout.Create(Pangram, new TextStyle { FontSize = 24, MaxWidth = 260 });

        Assert.True(layout.Lines.Count >= 3);
        Assert.All(layout.Lines, l => Assert.InRange(l.Width, 1f, 260f));
        // Joining the lines must give back the whole text, so the space at a break belongs to the
        // line before it and is not dropped.
        Assert.Equal(Pangram, string.Concat(layout.Lines.Select(l => Pixels.LineText(layout, l))));
        // Lines break at spaces, never inside a word.
        Assert.All(layout.Lines.SkipLast(1), l => Assert.EndsWith(" ", Pixels.LineText(layout, l)));
        Assert.Equal(layout.Lines.Max(l => l.Width), layout.Width, 3);
        Assert.Equal(layout.Lines.Sum(l => l.Height), layout.Height, 3);
        Assert.InRange(layout.Lines[0].Height, 24f, 48f);
        Assert.Equal(260f, layout.BoxWidth);
    }

    [Fact]
    public void Without_wrapping_the_text_stays_on_one_line()
    {
        var wrapped = TextLayout.Create(Pangram, new TextStyle { FontSize = 24, MaxWidth = 260 });
        var single = TextLayout.Create(Pangram, new TextStyle { FontSize = 24, MaxWidth = 260, Wrap = false });
        var unbounded = TextLayout.Create(Pangram, new TextStyle { FontSize = 24 });

        Assert.Single(single.Lines);
        Assert.True(single.Width > 260f);
        // With wrapping off MaxWidth no longer limits the line, so its width equals that of a
        // style with no MaxWidth.
        Assert.Equal(unbounded.Width, single.Width, 3);
        Assert.True(wrapped.Height > single.Height * 2);
    }

    [Fact]
    public void A_word_wider_than_the_line_is_cut_between_characters()
    {
        var layout = TextLayout.Create("Supercalifragilisticexpialidocious", new TextStyle { FontSize = 24, MaxWidth = 120 });

        Assert.True(layout.Lines.Count >= 3);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 120f));
    }

    [Fact]
    public void Line_feeds_break_and_empty_lines_keep_their_height()
    {
        var layout = TextLayout.Create("one\r\n\ntwo", new TextStyle { FontSize = 20 });

        // The carriage return and line feed pair becomes one line feed, so two feeds remain and
        // split the text into "one", an empty line and "two".
        Assert.Equal("one\n\ntwo", layout.Text);
        Assert.Equal(3, layout.Lines.Count);
        // A line's Length leaves out the line feed that ends it, unlike the space at a wrap, which
        // is counted.
        Assert.Equal(0, layout.Lines[1].Length);
        Assert.Equal(layout.Lines[0].Height, layout.Lines[1].Height, 3);
        Assert.Equal(layout.Lines[0].Top + layout.Lines[0].Height, layout.Lines[1].Top, 3);
    }

    [Theory]
    [InlineData(HorizontalTextAlign.Left, 0f)]
    [InlineData(HorizontalTextAlign.Center, 0.5f)]
    [InlineData(HorizontalTextAlign.Right, 1f)]
    public void Lines_align_across_the_box(HorizontalTextAlign align, float share)
    {
        var layout = TextLayout.Create("short\nmuch longer line", new TextStyle { FontSize = 20, MaxWidth = 400, HorizontalAlign = align });

        foreach (var line in layout.Lines)
            Assert.Equal((400f - line.Width) * share, line.X, 2);
        var firstGlyphX = layout.Lines[0].Runs[0].Positions[0].X;
        Assert.InRange(firstGlyphX - layout.Lines[0].X, -3f, 3f);
    }

    [Theory]
    [InlineData(VerticalTextAlign.Top, 0f)]
    [InlineData(VerticalTextAlign.Middle, 0.5f)]
    [InlineData(VerticalTextAlign.Bottom, 1f)]
    public void The_block_aligns_in_the_box_height(VerticalTextAlign align, float share)
    {
        var layout = TextLayout.Create("a\nb", new TextStyle { FontSize = 20, BoxHeight = 200, VerticalAlign = align });

        // A block 50 high in the box of 200 starts at 0, 75 or 150.
        Assert.Equal((200f - layout.Height) * share, layout.Lines[0].Top, 2);
        Assert.Equal(200f, layout.BoxHeight);
    }

    [Fact]
    public void Line_spacing_scales_line_height()
    {
        var normal = TextLayout.Create("a\nb", new TextStyle { FontSize = 20 });
        var doubled = TextLayout.Create("a\nb", new TextStyle { FontSize = 20, LineSpacing = 2f });

        Assert.Equal(normal.Height * 2, doubled.Height, 2);
    }

    [Fact]
    public void Character_spacing_adds_between_characters_of_a_line()
    {
        var plain = TextLayout.Create("abcde", new TextStyle { FontSize = 20 });
        var spaced = TextLayout.Create("abcde", new TextStyle { FontSize = 20, CharacterSpacing = 4 });

        // Five characters have four gaps, so 4 units each add 16; nothing is added after the last
        // character.
        Assert.Equal(plain.Width + 4 * 4, spaced.Width, 2);
        var xs = spaced.Lines[0].Runs[0].Positions.Select(p => p.X).ToArray();
        var px = plain.Lines[0].Runs[0].Positions.Select(p => p.X).ToArray();
        // Glyph i has i gaps before it, so the fourth glyph, index 3, moves by 12.
        for (var i = 0; i < xs.Length; i++)
            Assert.Equal(px[i] + 4 * i, xs[i], 2);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-5f)]
    [InlineData(0f)]
    public void Odd_sizes_lay_out_without_failing(float value)
    {
        // One odd value goes into five settings at once, and the layout must still yield lines and
        // finite sizes.
        var style = new TextStyle { FontSize = value, MaxWidth = value, BoxHeight = value, LineSpacing = value, CharacterSpacing = value };

        var layout = TextLayout.Create("Some text to lay out", style);

        Assert.NotEmpty(layout.Lines);
        Assert.True(float.IsFinite(layout.Width) && float.IsFinite(layout.Height));
    }

    [Fact]
    public void Null_or_empty_text_gives_one_empty_line()
    {
        var layout = TextLayout.Create(null, new TextStyle());

        Assert.Equal(string.Empty, layout.Text);
        Assert.Single(layout.Lines);
        Assert.Equal(0f, layout.Width);
        // The empty line keeps a height although it has no ink, which is why the bitmap below is
        // empty.
        Assert.True(layout.Height > 0);
        Assert.True(TextRasterizer.Render(layout).IsEmpty);
    }
}
