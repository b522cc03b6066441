namespace Engine.Text.Tests;

public class BidiTests
{
    /// <summary>The characters of <paramref name="logical"/> in the order the levels draw them, left to right.</summary>
    private static string Visual(string logical)
    {
        var levels = Bidi.ResolveLevels(logical, out _);
        return string.Concat(Bidi.VisualOrder(levels).Select(i => logical[i]));
    }

    [Theory]
    [InlineData("plain left to right", "plain left to right", 0)]
    [InlineData("שלום", "םולש", 1)]
    [InlineData("abc שלום def", "abc םולש def", 0)]
    // A number keeps its own order inside right-to-left text.
    [InlineData("שלום 123", "123 םולש", 1)]
    [InlineData("a שלום 12 עולם b", "a םלוע 12 םולש b", 0)]
    // Digits after Arabic letters are Arabic numbers and still read left to right.
    [InlineData("مرحبا 42", "42 ابحرم", 1)]
    // A separator between two digits joins them; a currency sign sticks to its number.
    [InlineData("מחיר 1,200 $", "$ 1,200 ריחמ", 1)]
    [InlineData("סה\"כ: $5.42", "$5.42 :כ\"הס", 1)]
    // Punctuation between two directions takes the paragraph's; trailing spaces stay at its end.
    [InlineData("Hi, שלום! ", "Hi, םולש! ", 0)]
    [InlineData("שלום, Bob! ", " !Bob ,םולש", 1)]
    public void Levels_reorder_a_paragraph_as_the_bidirectional_algorithm_does(string logical, string visual, int paragraphLevel)
    {
        Bidi.ResolveLevels(logical, out var level);

        Assert.Equal(paragraphLevel, level);
        Assert.Equal(visual, Visual(logical));
    }

    [Fact]
    public void Hebrew_is_drawn_right_to_left_and_keeps_the_latin_around_it_in_place()
    {
        const string text = "abc שלום xyz";
        var layout = TextLayout.Create(text, new TextStyle { FontSize = 28 });

        // Each character's glyph x, by its index in the text.
        var x = new Dictionary<int, float>();
        foreach (var run in layout.Lines.Single().Runs)
        {
            for (var g = 0; g < run.GlyphIds.Count; g++)
            {
                Assert.NotEqual((ushort)0, run.GlyphIds[g]);
                x.TryAdd(run.Clusters[g], run.Positions[g].X);
            }
        }
        int at(char c) => text.IndexOf(c, StringComparison.Ordinal);
        // Latin left to right, Hebrew between them right to left: shin (first in the text) rightmost.
        Assert.True(x[at('a')] < x[at('c')]);
        Assert.True(x[at('c')] < x[at('ם')]);
        Assert.True(x[at('ם')] < x[at('ו')] && x[at('ו')] < x[at('ל')] && x[at('ל')] < x[at('ש')]);
        Assert.True(x[at('ש')] < x[at('x')]);
        Assert.True(x[at('x')] < x[at('z')]);
    }

    [Fact]
    public void Arabic_letters_join_and_run_right_to_left()
    {
        const string word = "سلام";
        var joined = TextLayout.Create(word, new TextStyle { FontSize = 32 }).Lines.Single().Runs.Single();
        var alone = TextLayout.Create("س", new TextStyle { FontSize = 32 }).Lines.Single().Runs.Single();

        Assert.DoesNotContain((ushort)0, joined.GlyphIds);
        // The first letter takes its initial form inside the word, not its isolated form.
        var first = joined.Clusters.ToList().IndexOf(0);
        Assert.NotEqual(alone.GlyphIds[0], joined.GlyphIds[first]);
        // Drawn from the right: the first letter's glyph is the rightmost.
        Assert.Equal(joined.Positions.Max(p => p.X), joined.Positions[first].X);
    }

    [Fact]
    public void A_right_to_left_line_wraps_in_logical_order_and_each_line_reads_from_the_right()
    {
        const string text = "אחת שתיים שלוש ארבע חמש שש שבע";
        var layout = TextLayout.Create(text, new TextStyle { FontSize = 24, MaxWidth = 140 });

        Assert.True(layout.Lines.Count >= 2);
        Assert.Equal(text, string.Concat(layout.Lines.Select(l => Pixels.LineText(layout, l))));
        foreach (var line in layout.Lines)
        {
            Assert.True(line.Width <= 140.01f);
            // Trailing spaces draw nothing; the letters are what reads.
            var glyphs = line.Runs.SelectMany(r => r.Clusters.Zip(r.Positions, (c, p) => (c, p.X))).Where(g => text[g.c] != ' ').ToList();
            var firstOnLine = glyphs.Where(g => g.c == glyphs.Min(m => m.c)).Max(g => g.X);
            Assert.Equal(glyphs.Max(g => g.X), firstOnLine);
        }
    }

    [Theory]
    [InlineData("👩\u200D🚀")]                          // a profession: a person and a rocket joined by a zero-width joiner
    [InlineData("👍🏽")]                               // a skin tone
    [InlineData("🇩🇪")]                                // a flag: two regional indicators
    [InlineData("🏳️\u200D🌈")]                         // a flag sequence with a variation selector
    public void An_emoji_sequence_is_one_glyph_with_an_emoji_font_and_one_box_without(string emoji)
    {
        var text = "a" + emoji + "b";
        var style = new TextStyle { FontSize = 32 };

        // Without any emoji font: one missing-glyph box for the whole sequence.
        var bare = new FontLibrary([], useSystemFonts: false);
        var boxes = TextLayout.Create(text, style, bare).Lines.Single().Runs.SelectMany(r => r.GlyphIds).ToList();
        Assert.Equal(3, boxes.Count);
        Assert.Equal(1, boxes.Count(g => g == 0));

        // With the system's fonts: one glyph, drawn, or one box where no emoji font is installed.
        var layout = TextLayout.Create(text, style);
        var glyphs = layout.Lines.Single().Runs.SelectMany(r => r.GlyphIds.Zip(r.Clusters)).Where(g => g.Second > 0 && g.Second < text.Length - 1).ToList();
        Assert.Single(glyphs);
        if (FontLibrary.Shared.Emoji is not null)
        {
            Assert.NotEqual((ushort)0, glyphs[0].First);
            // The run is marked as colour, so shadows and outlines do not draw tinted copies of it.
            Assert.Contains(layout.Lines.Single().Runs, r => r.Colour && r.GlyphIds.Contains(glyphs[0].First));
            Assert.DoesNotContain(layout.Lines.Single().Runs, r => r.Colour && r.GlyphIds.Count == 1 && r.Clusters[0] == 0);
            // A colour font draws in colour.
            var bitmap = TextRasterizer.Render(layout);
            var coloured = 0;
            for (var i = 0; i < bitmap.Pixels.Length; i += 4)
            {
                var (r, g, b) = (bitmap.Pixels[i], bitmap.Pixels[i + 1], bitmap.Pixels[i + 2]);
                if (bitmap.Pixels[i + 3] > 128 && Math.Max(Math.Abs(r - g), Math.Max(Math.Abs(g - b), Math.Abs(r - b))) > 40)
                    coloured++;
            }
            Assert.True(coloured > 50, $"{coloured} coloured pixels");
        }
        else
            Assert.Equal((ushort)0, glyphs[0].First);
    }

    [Fact]
    public void A_katakana_word_moves_to_the_next_line_whole_and_is_cut_only_when_wider_than_the_line()
    {
        const string text = "これはワイヤレスイヤホンです";
        for (var width = 24 * 4; width <= 24 * 11; width += 5)
        {
            var layout = TextLayout.Create(text, new TextStyle { FontSize = 24, MaxWidth = width, Language = "ja" });
            var word = layout.Text.IndexOf('ワ', StringComparison.Ordinal);
            var wordWidth = TextLayout.Create("ワイヤレスイヤホン", new TextStyle { FontSize = 24, Language = "ja" }).Width;

            Assert.Equal(text, string.Concat(layout.Lines.Select(l => Pixels.LineText(layout, l))));
            if (wordWidth <= width)
                Assert.Empty(WordBreaks.Cuts(layout));
            else
                Assert.Contains(layout.Lines, l => l.Start == word);
        }
    }

    [Theory]
    [InlineData("Pflaumendämmerung", 13, true)]
    [InlineData("Копировать", 9, true)]
    [InlineData("Πρόοδος", 3, true)]
    [InlineData("Bluetooth-Lautsprecher", 10, false)]
    [InlineData("two words", 4, false)]
    [InlineData("ワイヤレスイヤホン", 5, true)]
    [InlineData("読み込み中", 2, false)]
    [InlineData("ยินดีต้อนรับ", 4, false)]
    [InlineData("1,200", 3, true)]
    public void A_break_is_a_cut_between_letters_of_a_spaced_script_or_inside_katakana(string text, int at, bool cut)
    {
        Assert.Equal(cut, WordBreaks.IsInsideWord(text, at));
    }
}
