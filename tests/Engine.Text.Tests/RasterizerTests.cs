/*
 * Checks the RGBA bitmap that TextRasterizer.Render draws from a layout: its size, origin, scale,
 * colours and limits. Each test first lays out text in the shared red style or a variation of it.
 * It then counts pixels through the Pixels helpers or compares the bitmap's dimensions.
 */
namespace Engine.Text.Tests;

public class RasterizerTests
{
    private static readonly TextStyle Style = new() { FontSize = 32, Color = new TextColor(255, 0, 0) };

    [Fact]
    public void The_bitmap_covers_the_ink_and_says_where_the_origin_is()
    {
        var layout = TextLayout.Create("Hello", Style);
        var bitmap = TextRasterizer.Render(layout);

        Assert.Equal(bitmap.Width * bitmap.Height * 4, bitmap.Pixels.Length);
        Assert.InRange(bitmap.Width, layout.Width * 0.8f, layout.Width + 8);
        Assert.InRange(bitmap.Height, 32 * 0.6f, layout.Height + 8);
        // The glyphs fill the box between line top and bottom, nothing outside it.
        var line = layout.Lines[0];
        // Equal counts prove that no ink lies outside the line box; the box is widened by 2 on
        // each side for soft edges and overhang.
        Assert.Equal(Pixels.CountInked(bitmap), Pixels.CountInkedIn(bitmap, new TextRect(-2, line.Top - 2, layout.Width + 4, line.Height + 4)));
        Assert.True(Pixels.CountNear(bitmap, Style.Color, 0) > 100);
    }

    [Fact]
    public void Pixels_use_straight_alpha()
    {
        var translucent = new TextColor(255, 0, 0, 128);
        var bitmap = TextRasterizer.Render(TextLayout.Create("MMMM", Style with { Color = translucent }));

        Assert.True(Pixels.CountNear(bitmap, translucent, 1) > 100);
        // Premultiplied storage would turn this half-transparent red into (128, 0, 0, 128), so no
        // pixel may come near that value.
        Assert.Equal(0, Pixels.CountNear(bitmap, new TextColor(128, 0, 0, 128), 10));
    }

    [Fact]
    public void Scale_renders_more_pixels_for_the_same_layout()
    {
        var layout = TextLayout.Create("Scale me", Style);
        var one = TextRasterizer.Render(layout, 1f);
        var two = TextRasterizer.Render(layout, 2f);

        // Bitmap sizes are whole pixels, so doubling the scale doubles them only to within a few
        // pixels.
        Assert.InRange(two.Width, one.Width * 2 - 4, one.Width * 2 + 4);
        Assert.InRange(two.Height, one.Height * 2 - 4, one.Height * 2 + 4);
        Assert.Equal(2f, two.Scale);
        Assert.InRange(two.OriginX, one.OriginX * 2 - 3, one.OriginX * 2 + 3);
        Assert.Equal(1f, TextRasterizer.Render(layout, float.NaN).Scale);
    }

    [Fact]
    public void Outline_and_shadow_draw_behind_the_text_in_their_colours()
    {
        var layout = TextLayout.Create("Shadow", Style);
        var plain = TextRasterizer.Render(layout);
        var white = new TextColor(255, 255, 255);
        var blue = new TextColor(0, 0, 255);
        var effects = TextRasterizer.Render(TextLayout.Create("Shadow", Style with
        {
            Outline = new TextOutline(white, 2, 2),
            Shadow = new TextShadow(blue, 6, 5),
        }));

        Assert.True(Pixels.CountNear(effects, white, 0) > 100);
        Assert.True(Pixels.CountNear(effects, blue, 0) > 50);
        Assert.True(Pixels.CountNear(effects, Style.Color, 0) > 50);
        // The bitmap grows by the reach of the copies.
        Assert.InRange(effects.Width - plain.Width, 8, 10);
        // The outline reaches 2 on every side and the shadow 6 across and 5 down, so the width
        // grows by 2 + 6 = 8 and the height by 2 + 5 = 7, with up to 2 more for rounding.
        Assert.InRange(effects.Height - plain.Height, 7, 9);
        // Only the outline extends to the left, so the origin moves by its 2.
        Assert.InRange(effects.OriginX - plain.OriginX, 1.5f, 2.5f);
    }

    [Fact]
    public void Spaces_only_give_an_empty_bitmap()
    {
        var bitmap = TextRasterizer.Render(TextLayout.Create("   ", Style));

        Assert.True(bitmap.IsEmpty);
        Assert.Empty(bitmap.Pixels);
    }

    [Fact]
    public void A_huge_text_is_clipped_to_the_size_limit()
    {
        var bitmap = TextRasterizer.Render(TextLayout.Create(new string('W', 400), Style with { FontSize = 200 }), 1f);

        // The width stops exactly at the limit, and the call does not fail.
        Assert.Equal(TextRasterizer.MaxDimension, bitmap.Width);
    }
}
