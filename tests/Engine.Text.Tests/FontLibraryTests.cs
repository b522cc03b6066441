/*
 * Checks which typeface a FontLibrary picks for a character or script, and how it reports scripts
 * it has no font for. The tests on the shared instance, and the one on the default folders, pass
 * only where the Noto fonts are installed. The test without fonts builds its own library over an
 * empty folder, so the gaps it expects appear even on a machine that has the fonts.
 */
namespace Engine.Text.Tests;

public class FontLibraryTests
{
    [Fact]
    public void This_machine_has_a_font_for_every_script()
    {
        Assert.Empty(FontLibrary.Shared.MissingScripts);
        Assert.Null(FontLibrary.Shared.Warning);
        Assert.False(FontLibrary.Shared.TryTakeWarning(out _));
        foreach (var script in Enum.GetValues<FontScript>())
            Assert.StartsWith("Noto Sans", FontLibrary.Shared.GetTypeface(script).FamilyName);
        Assert.True(FontLibrary.Shared.GetTypeface(FontScript.Thai, bold: true).FontWeight >= 600);
    }

    [Fact]
    public void Without_fonts_the_default_face_stands_in_and_the_gap_is_reported_once()
    {
        var empty = Directory.CreateTempSubdirectory("no-fonts-");
        try
        {
            // One folder is empty and the other does not exist; the constructor must accept both,
            // and switching system fonts off keeps installed fonts from filling the gaps.
            var fonts = new FontLibrary([empty.FullName, "/no/such/folder"], useSystemFonts: false);

            Assert.Contains(FontScript.Thai, fonts.MissingScripts);
            Assert.Contains(FontScript.Japanese, fonts.MissingScripts);
            Assert.Same(fonts.Fallback, fonts.GetTypeface(FontScript.Korean));
            Assert.True(fonts.TryTakeWarning(out var warning));
            Assert.Contains("fonts-noto-cjk", warning);
            Assert.Contains("Thai", warning);
            Assert.DoesNotContain('\n', warning);
            // The first take above consumed the warning, so a second one must return false.
            Assert.False(fonts.TryTakeWarning(out _));

            var layout = TextLayout.Create("Hello สวัสดี 日本語 <b>한국어</b>", new TextStyle { FontSize = 24, MaxWidth = 100 }, fonts);
            Assert.NotEmpty(layout.Lines);
            Assert.True(layout.Width > 0);
            Assert.True(Pixels.CountInked(TextRasterizer.Render(layout)) > 0);
        }
        finally
        {
            empty.Delete();
        }
    }

    [Fact]
    public void Font_files_are_found_in_the_given_folders_without_fontconfig()
    {
        var fonts = new FontLibrary(FontLibrary.DefaultDirectories, useSystemFonts: false);

        Assert.Empty(fonts.MissingScripts);
        Assert.Equal("Noto Sans CJK TC", fonts.TypefaceFor('語', language: "zh-TW").FamilyName);
        Assert.Equal("Noto Sans CJK KR", fonts.TypefaceFor('한').FamilyName);
    }

    [Fact]
    public void Characters_outside_the_main_fonts_come_from_system_fallback()
    {
        // Arabic is no game script, but a stray character must still find a face.
        var tf = FontLibrary.Shared.TypefaceFor('ب');

        using var font = new SkiaSharp.SKFont(tf, 12);
        // Glyph 0 is the font's missing-character glyph, so any other id means the face can really
        // draw the letter.
        Assert.NotEqual(0, font.GetGlyph('ب'));
    }
}
