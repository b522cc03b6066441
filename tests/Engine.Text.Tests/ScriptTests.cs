/*
 * Checks font choice and line breaking for Thai, Chinese, Japanese, Korean, Cyrillic and Latin
 * text. The language hint decides which regional Noto Sans CJK face draws Han characters, and a
 * line holds separate runs for different faces, so the tests look at the runs of a layout. The
 * expected family names require those Noto fonts on the machine. One Thai test also measures
 * glyphs, because marks must sit over their consonant.
 */
namespace Engine.Text.Tests;

public class ScriptTests
{
    [Theory]
    [InlineData("ja", "ゲームをクリアしました！報酬を受け取る", "Noto Sans CJK JP")]
    [InlineData("ko", "게임을 클리어했습니다! 보상 받기", "Noto Sans CJK KR")]
    [InlineData("zh-CN", "恭喜过关！领取奖励", "Noto Sans CJK SC")]
    [InlineData("zh-TW", "恭喜過關！領取獎勵", "Noto Sans CJK TC")]
    [InlineData(null, "Поздравляем! Получите награду", "Noto Sans")]
    public void Each_language_gets_a_face_with_its_glyphs_and_draws(string? language, string text, string family)
    {
        var layout = TextLayout.Create(text, new TextStyle { FontSize = 28, Language = language });

        var runs = layout.Lines.SelectMany(l => l.Runs).ToList();
        Assert.Contains(runs, r => r.Typeface.FamilyName == family);
        // Glyph id 0 stands for a missing character, so its absence means the chosen faces cover
        // the whole text.
        Assert.All(runs, r => Assert.DoesNotContain((ushort)0, r.GlyphIds));
        var bitmap = TextRasterizer.Render(layout);
        Assert.True(Pixels.CountInked(bitmap) > 200);
    }

    /// <summary>
    /// Hyphen and underscore forms both work, a Hant subtag selects the Traditional face, and no
    /// hint gives the Japanese one.
    /// </summary>
    [Theory]
    [InlineData("zh-Hans", "Noto Sans CJK SC")]
    [InlineData("zh_TW", "Noto Sans CJK TC")]
    [InlineData("zh-Hant-HK", "Noto Sans CJK TC")]
    [InlineData("ja-JP", "Noto Sans CJK JP")]
    [InlineData(null, "Noto Sans CJK JP")]
    public void Language_hints_pick_the_regional_Han_forms(string? language, string family)
    {
        Assert.Equal(family, FontLibrary.Shared.TypefaceFor('語', language: language).FamilyName);
    }

    [Fact]
    public void Thai_marks_join_their_base_and_sit_over_it()
    {
        const string text = "สวัสดีครับ ยินดีต้อนรับ";
        var layout = TextLayout.Create(text, new TextStyle { FontSize = 32 });

        var run = Assert.Single(layout.Lines[0].Runs);
        Assert.Equal("Noto Sans Thai", run.Typeface.FamilyName);
        Assert.DoesNotContain((ushort)0, run.GlyphIds);
        // Marks are not clusters of their own: fewer clusters than characters.
        Assert.True(run.Clusters.Distinct().Count() < text.Length);
        // Each zero-advance mark draws over the consonant of its cluster, not after it.
        using var font = run.CreateFont();
        var ids = run.GlyphIds.ToArray();
        var ink = new SkiaSharp.SKRect[ids.Length];
        var advances = new float[ids.Length];
        font.GetGlyphWidths(ids, advances, ink, null);
        var marks = 0;
        for (var i = 1; i < ids.Length; i++)
        {
            // A mark has no advance and shares its cluster with the glyph before it; other glyphs
            // are skipped.
            if (advances[i] > 0 || run.Clusters[i] != run.Clusters[i - 1])
                continue;
            // IndexOf returns the first glyph of the cluster, which is taken as the consonant the
            // mark must sit on.
            var baseIndex = run.Clusters.ToList().IndexOf(run.Clusters[i]);
            var centre = run.Positions[i].X + ink[i].MidX;
            Assert.InRange(centre, run.Positions[baseIndex].X, run.Positions[baseIndex].X + advances[baseIndex]);
            marks++;
        }
        // Without a minimum the test would pass even if the loop found no marks at all.
        Assert.True(marks >= 4);
        Assert.True(Pixels.CountInked(TextRasterizer.Render(layout)) > 200);
    }

    [Fact]
    public void Thai_without_spaces_wraps_and_keeps_vowels_with_their_consonants()
    {
        const string text = "ยินดีต้อนรับสู่เกมของเราขอให้สนุกกับการเล่นนะครับ";
        // The 29 widths, 120 to 316 in steps of 7, try the line breaks at different places in the
        // text.
        for (var width = 120; width <= 320; width += 7)
        {
            var layout = TextLayout.Create(text, new TextStyle { FontSize = 28, MaxWidth = width });

            Assert.True(layout.Lines.Count >= 2);
            Assert.All(layout.Lines, l => Assert.True(l.Width <= width));
            Assert.Equal(text, string.Concat(layout.Lines.Select(l => Pixels.LineText(layout, l))));
            foreach (var line in layout.Lines.Skip(1))
            {
                var first = layout.Text[line.Start];
                // These vowels are written after their consonant, and non-spacing marks belong to
                // the character before them, so none may start a line.
                Assert.False(first is '\u0E30' or '\u0E32' or '\u0E33' || char.GetUnicodeCategory(first) == System.Globalization.UnicodeCategory.NonSpacingMark);
            }
            // U+0E40 to U+0E44 are vowels written before their consonant, so a line must not end
            // with one.
            foreach (var line in layout.Lines.SkipLast(1))
                Assert.False(layout.Text[line.Start + line.Length - 1] is >= '\u0E40' and <= '\u0E44');
        }
    }

    [Fact]
    public void Japanese_wraps_between_characters_but_not_before_closing_marks()
    {
        const string text = "今日はとても良い天気です。明日も晴れるでしょう。";
        // Room for six characters of 24 plus 1 spare. The first full stop is the 13th character,
        // so filling two lines with six each would put it at the start of the third, which the
        // last check forbids.
        var layout = TextLayout.Create(text, new TextStyle { FontSize = 24, MaxWidth = 24 * 6 + 1, Language = "ja" });

        Assert.True(layout.Lines.Count >= 3);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 24 * 6 + 1));
        Assert.All(layout.Lines, l => Assert.NotEqual('。', layout.Text[l.Start]));
    }

    [Fact]
    public void Mixed_scripts_fall_back_per_character_within_one_line()
    {
        var layout = TextLayout.Create("Win 100 บาท 和 ₽", new TextStyle { FontSize = 24, Language = "zh-CN" });

        var families = layout.Lines[0].Runs.Select(r => r.Typeface.FamilyName).ToHashSet();
        Assert.Contains("Noto Sans", families);
        Assert.Contains("Noto Sans Thai", families);
        Assert.Contains("Noto Sans CJK SC", families);
        Assert.All(layout.Lines[0].Runs, r => Assert.DoesNotContain((ushort)0, r.GlyphIds));
    }
}
