using SkiaSharp;
using static Tumblewise.Content.ArtKit;

namespace Tumblewise.Content;

/// <summary>
/// The application's icon, for the window, the desktop entry and the installers: a rounded tile
/// with a glass bottle that three glossy balls fall into. One drawing on a 512-unit canvas, scaled
/// to each size a desktop asks for.
/// </summary>
internal static class AppIconSprites
{
    public const string Folder = "Icon";

    /// <summary>The sizes desktops look up (hicolor theme), in pixels.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private const float Design = 512;

    public static IEnumerable<SpriteDef> All() =>
        Sizes.Select(size => new SpriteDef($"tumblewise_{size}", size, size, c => Draw(c, size)) { Folder = Folder });

    private static void Draw(SKCanvas c, int size)
    {
        c.Scale(size / Design);
        using var tile = RoundRect(new SKRect(16, 16, 496, 496), 112);
        using (var back = FillVertical(tile.Bounds, new SKColor(0xFF7A5CFF), new SKColor(0xFF3A2FB8)))
            c.DrawPath(tile, back);
        using (var sheen = RoundRect(new SKRect(16, 16, 496, 230), 112))
            Gloss(c, tile, sheen, 0x40, 0x00);

        // The bottle: a glass body with a neck, white rim, and a heap of balls inside.
        using var bottle = Shape(p =>
        {
            p.MoveTo(206, 150);
            p.LineTo(306, 150);
            p.LineTo(306, 205);
            p.QuadTo(390, 235, 390, 310);
            p.LineTo(390, 400);
            p.QuadTo(390, 440, 350, 440);
            p.LineTo(162, 440);
            p.QuadTo(122, 440, 122, 400);
            p.LineTo(122, 310);
            p.QuadTo(122, 235, 206, 205);
            p.Close();
        });
        using (var glass = Fill(White.Alpha(0x38)))
            c.DrawPath(bottle, glass);
        c.Save();
        c.ClipPath(bottle, antialias: true);
        Ball(c, 175, 400, 40, new SKColor(0xFFFF8FA6), new SKColor(0xFFF2406A));
        Ball(c, 256, 405, 40, new SKColor(0xFFFFE976), new SKColor(0xFFFFBE1E));
        Ball(c, 337, 400, 40, new SKColor(0xFF9DEB7E), new SKColor(0xFF3DBE4A));
        Ball(c, 215, 335, 38, new SKColor(0xFF7FDCFF), new SKColor(0xFF2B96F0));
        Ball(c, 298, 338, 38, new SKColor(0xFFFFC070), new SKColor(0xFFFF8424));
        c.Restore();
        using (var rim = Stroke(White, size >= 48 ? 16 : 24))
            c.DrawPath(bottle, rim);

        // Falling in from above.
        Ball(c, 256, 92, 42, new SKColor(0xFFFFE976), new SKColor(0xFFFFBE1E));
        if (size >= 64) Sparkle(c, 372, 116, 26);
    }

    private static void Ball(SKCanvas c, float cx, float cy, float r, SKColor top, SKColor bottom)
    {
        using var body = Circle(cx, cy, r);
        using (var fill = FillVertical(body.Bounds, top, bottom))
            c.DrawPath(body, fill);
        using var sheen = Oval(new SKRect(cx - r * 0.6f, cy - r * 0.85f, cx + r * 0.5f, cy - r * 0.1f));
        Gloss(c, body, sheen, 0xC0, 0x20);
    }
}
