/*
 * Defines four sprites, each as a name, a size and a callback that paints on a canvas. All yields
 * the definitions one by one; painting runs when a callback is invoked. The hand and the arrow
 * merge their parts into one silhouette, then paint shadow, ink and fill from back to front. The
 * two icons place a glyph relative to the centre that Badge returns. Paths and paints hold native
 * memory, so the painters free them with using or Dispose.
 */
using SkiaSharp;
using static Tumblewise.Content.ArtKit;

namespace Tumblewise.Content;

/// <summary>Tutorial hints and icons: pointing hand, rotate arrow, settings and shop badges.</summary>
internal static class HintSprites
{
    public static IEnumerable<SpriteDef> All()
    {
        yield return Hand();
        yield return ArrowRotate();
        yield return Settings();
        yield return Shop();
    }

    // The pivot sits on the fingertip, so placing the sprite places the tap.
    private static SpriteDef Hand() => new("hand", 128, 160, DrawHand)
    { Pivot = [64f / 128, (160f - 6) / 160] };

    /// <summary>The game's pointing hand in a 128 × 160 box, its fingertip at (64, 6); other hints draw it too.</summary>
    internal static void DrawHand(SKCanvas c)
    {
        // This rectangle sets the fingertip: x = (50 + 78) / 2 = 64, y = 6. Hand's Pivot repeats
        // it as fractions, with y counted from the bottom, 154 / 160 = 0.9625, so the two must
        // change together.
        using var index = RoundRect(new SKRect(50, 6, 78, 98), 14);
        using var middle = RoundRect(new SKRect(74, 50, 100, 104), 13);
        using var ring = RoundRect(new SKRect(94, 58, 118, 108), 12);
        using var palm = RoundRect(new SKRect(40, 68, 118, 138), 24);
        using var thumbFlat = RoundRect(new SKRect(12, 86, 62, 112), 13);
        using var thumb = Transformed(thumbFlat, SKMatrix.CreateRotationDegrees(32, 58, 102));
        // Merging puts ink round the silhouette alone, which is why the creases between the
        // fingers are drawn separately below.
        using var hand = Union(index, middle, ring, palm, thumb);

        var cuffRect = new SKRect(38, 128, 120, 156);
        using var cuff = RoundRect(cuffRect, 8);
        using var whole = Union(hand, cuff);
        Shadow(c, whole, 5, 3, 0x48, 3);

        // Both outlines come before either fill: the fills cover the inner half of each 8-wide
        // stroke, and the hand's fill hides the cuff's ink where they overlap.
        using (var outline = Stroke(Ink, 8))
        {
            c.DrawPath(hand, outline);
            c.DrawPath(cuff, outline);
        }
        using (var skin = FillVertical(hand.Bounds, White, new SKColor(0xFFE3E9F2)))
            c.DrawPath(hand, skin);
        using (var creases = Stroke(Ink, 3.5f))
        {
            c.DrawLine(76.5f, 56, 76.5f, 82, creases);
            c.DrawLine(97, 64, 97, 88, creases);
        }
        using (var nail = Stroke(new SKColor(0xFFB9C3D3), 2.5f))
            c.DrawRoundRect(new SKRect(56, 12, 72, 30), 7, 7, nail);
        using (var sleeve = FillVertical(cuffRect, new SKColor(0xFF62CCFF), new SKColor(0xFF2E84F0)))
            c.DrawPath(cuff, sleeve);
        using (var sleeveSheen = RoundRect(new SKRect(40, 130, 118, 140), 4))
            Gloss(c, cuff, sleeveSheen, 0x90, 0x10);
    }

    private static SpriteDef ArrowRotate() => new("arrow_rotate", 160, 160, c =>
    {
        var oval = new SKRect(28, 28, 132, 132);
        const float start = 140, sweep = 250;
        using var arc = Arc(oval, start, sweep);
        using var pen = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 20, StrokeCap = SKStrokeCap.Butt };
        using var band = pen.GetFillPath(arc) ?? new SKPath();

        // The arc ends at 140 + 250 = 390, or 30 degrees, near (125, 106). The tangent there,
        // (-0.5, 0.87), points onward along the arc and puts the tip near (110, 132); the base
        // starts 2 behind the end to overlap the band.
        double a = (start + sweep) * Math.PI / 180;
        var end = new SKPoint(80 + 52 * (float)Math.Cos(a), 80 + 52 * (float)Math.Sin(a));
        var tangent = new SKPoint(-(float)Math.Sin(a), (float)Math.Cos(a));
        var normal = new SKPoint((float)Math.Cos(a), (float)Math.Sin(a));
        using var head = Polygon(
            end + Scale(tangent, 30),
            end + Scale(normal, 24) - Scale(tangent, 2),
            end - Scale(normal, 24) - Scale(tangent, 2));
        // The pen's butt caps leave the tail flat; radius 10, half its width of 20, rounds it
        // exactly.
        using var startCap = Circle(80 + 52 * (float)Math.Cos(start * Math.PI / 180), 80 + 52 * (float)Math.Sin(start * Math.PI / 180), 10);
        using var arrow = Union(band, head, startCap);

        Shadow(c, arrow, 5, 3, 0x48);
        using (var outline = Stroke(Ink, 8))
            c.DrawPath(arrow, outline);
        using (var fill = FillVertical(arrow.Bounds, White, new SKColor(0xFFDCE4F0)))
            c.DrawPath(arrow, fill);
        Sparkle(c, 58, 40, 8, 0xB0);
    });

    private static SKPoint Scale(SKPoint p, float f) => new(p.X * f, p.Y * f);

    private static SpriteDef Settings() => new("icon_settings", 128, 128, c =>
    {
        var centre = Badge(c, 64, 62, 54, new SKColor(0xFF62CCFF), new SKColor(0xFF2E84F0), new SKColor(0xFF1D5CBD));
        var parts = new List<SKPath> { Circle(centre.X, centre.Y, 24) };
        for (int i = 0; i < 8; i++)
        {
            // Each tooth is laid out round the origin, rotated, and only then moved to the centre;
            // moving first would swing it round the canvas corner. For i = 2 its outer end turns
            // from (0, -33) to (33, 0). The inner end, at 18, stays inside the hub's radius of 24.
            using var tooth = RoundRect(new SKRect(-7.5f, -33, 7.5f, -18), 3.5f);
            parts.Add(Transformed(tooth,
                SKMatrix.CreateRotationDegrees(i * 45).PostConcat(SKMatrix.CreateTranslation(centre.X, centre.Y))));
        }
        using var wheel = Union([.. parts]);
        foreach (var p in parts)
            p.Dispose();
        using var hole = Circle(centre.X, centre.Y, 10);
        // If the path operation yields null, the gear stays solid; copying wheel gives each using
        // variable its own path to dispose.
        using var gear = wheel.Op(hole, SKPathOp.Difference) ?? new SKPath(wheel);
        Glyph(c, gear, new SKColor(0x70123C8A));
    });

    private static SpriteDef Shop() => new("icon_shop", 128, 128, c =>
    {
        var centre = Badge(c, 64, 62, 54, new SKColor(0xFFFFC654), new SKColor(0xFFFF8A1F), new SKColor(0xFFCC5E10));
        float x = centre.X, y = centre.Y;
        using var body = Polygon(new(x - 25, y - 12), new(x + 25, y - 12), new(x + 29, y + 28), new(x - 29, y + 28));
        using var softener = Stroke(White, 6);
        using var grown = softener.GetFillPath(body) ?? new SKPath();
        using var rounded = Union(body, grown);
        using var handle = Arc(new SKRect(x - 14, y - 34, x + 14, y - 6), 180, 180);
        using var handlePen = Stroke(White, 6.5f);
        using var handleShape = handlePen.GetFillPath(handle) ?? new SKPath();
        using var bag = Union(rounded, handleShape);
        Glyph(c, bag, new SKColor(0x70A04208));
        // Fold and strap holes read as a bag rather than a block.
        using var holes = Fill(new SKColor(0xFFF09A30));
        c.DrawCircle(x - 14, y - 3, 3.5f, holes);
        c.DrawCircle(x + 14, y - 3, 3.5f, holes);
        using var mark = TextPath("$", 26, x, y + 12) ?? DollarShape(x, y + 12, 24);
        using var markFill = Fill(new SKColor(0xFFF59A28));
        c.DrawPath(mark, markFill);
    });
}
