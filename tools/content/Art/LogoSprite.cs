/*
 * Defines one sprite and paints it from back to front when its Draw callback runs: shadow, depth,
 * outline, rim, letters, sparkles. GlyphPaths turns the text into one path per letter, and Draw
 * owns that list: it transforms the paths in place, reads their bounds to the end and disposes
 * them last. An empty list means there is nothing to fit, so control passes to DrawWithoutFont
 * instead.
 */
using SkiaSharp;
using static Tumblewise.Content.ArtKit;

namespace Tumblewise.Content;

/// <summary>
/// The "Tumblewise" wordmark: bouncy, slightly tilted letters in the palette's colours, a white inner
/// rim, a deep outline with a little depth, and a gloss on each letter.
/// </summary>
internal static class LogoSprite
{
    private const int Width = 1024;
    private const int Height = 320;
    private const float Margin = 44;

    private static readonly SKColor Outline = new(0xFF35276E);

    private static readonly (SKColor Top, SKColor Bottom)[] Letters =
    [
        (new(0xFFFF8FA6), new(0xFFF2406A)),
        (new(0xFFFFC070), new(0xFFFF8424)),
        (new(0xFFFFE976), new(0xFFFFBE1E)),
        (new(0xFF9DEB7E), new(0xFF3DBE4A)),
        (new(0xFF7FDCFF), new(0xFF2B96F0)),
        (new(0xFFC3A6FF), new(0xFF8758F0)),
    ];

    public static SpriteDef Define() => new("logo", Width, Height, Draw);

    private static void Draw(SKCanvas c)
    {
        var glyphs = GlyphPaths("Tumblewise");
        // Guards the division by the word's bounds and the first and last lookups below, which
        // need at least one letter.
        if (glyphs.Count == 0)
        {
            DrawWithoutFont(c);
            return;
        }

        // Fit the word into the canvas, leaving room for the outline and shadow.
        using var word = Shape(p =>
        {
            foreach (var g in glyphs)
                p.AddPath(g);
        });
        var b = word.Bounds;
        float scale = Math.Min((Width - 2 * Margin) / b.Width, (Height - 2 * Margin - 14) / b.Height);
        // Centre on the origin, scale, then move to (512, 152). Scaling before centring would push
        // the word off by the scaled offset. The 8 pixels upward leave room for the depth below.
        var fit = SKMatrix.CreateTranslation(-b.MidX, -b.MidY)
            .PostConcat(SKMatrix.CreateScale(scale, scale))
            .PostConcat(SKMatrix.CreateTranslation(Width / 2f, Height / 2f - 8));
        foreach (var g in glyphs)
            g.Transform(fit);
        using var all = Union([.. glyphs]);

        using (var outline = Stroke(Outline, 36))
        {
            // The 36-pixel stroke reaches 18 pixels outside the letters. If no stroke path comes
            // back, the body is just the letters.
            using var thick = outline.GetFillPath(all) ?? new SKPath();
            using var body = Union(thick, all);
            Shadow(c, body, 18, 7, 0x50);
            using var depth = Offset(body, 0, 10);
            using var depthFill = Fill(Darker(Outline, 0.75f));
            c.DrawPath(depth, depthFill);
            using var bodyFill = Fill(Outline);
            c.DrawPath(body, bodyFill);
        }
        // Half of the 14 pixels falls inside the letters and is covered by their fills, so 7
        // pixels of white show, with 11 of the outline beyond.
        using (var rim = Stroke(White, 14))
            c.DrawPath(all, rim);

        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            // Ten letters share six colour pairs, so the seventh starts again at the first pair.
            var (top, bottom) = Letters[i % Letters.Length];
            var gb = g.Bounds;
            using (var fill = FillVertical(gb, top, bottom))
                c.DrawPath(g, fill);
            using var sheen = RoundRect(new SKRect(gb.Left - 4, gb.Top - 4, gb.Right + 4, gb.Top + gb.Height * 0.45f), 10);
            Gloss(c, g, sheen, 0x88, 0x18);
        }
        var first = glyphs[0].Bounds;
        var last = glyphs[^1].Bounds;
        Sparkle(c, first.Left + first.Width * 0.22f, first.Top + first.Height * 0.16f, 15);
        Sparkle(c, last.Left + last.Width * 0.62f, last.Top + last.Height * 0.3f, 11, 0xE0);
        foreach (var g in glyphs)
            g.Dispose();
    }

    // Each letter bobs and tilts a little, so the word tumbles.
    private static List<SKPath> GlyphPaths(string text)
    {
        var face = ArtFonts.Bold;
        if (face is null)
            return [];
        using var font = new SKFont(face, 200) { Edging = SKFontEdging.Antialias };
        ushort[] ids = font.GetGlyphs(text);
        SKPoint[] positions = font.GetGlyphPositions(text);
        var paths = new List<SKPath>();
        for (int i = 0; i < ids.Length; i++)
        {
            // A glyph without an outline is skipped, but the position index still advances, so
            // later letters keep their places.
            var path = font.GetGlyphPath(ids[i]);
            if (path is null)
                continue;
            var pb = path.Bounds;
            // Y grows downwards, so a negative bob lifts: letter 1 rises about 10.7 units and
            // letter 4 drops about 11.4.
            float bob = -(float)Math.Sin(i * 1.1) * 12;
            float tilt = i % 2 == 0 ? -5 : 4;
            // Letters sit a little apart so each one's outline stays readable.
            var place = SKMatrix.CreateRotationDegrees(tilt, pb.MidX, pb.MidY)
                .PostConcat(SKMatrix.CreateTranslation(positions[i].X + i * 10, bob));
            path.Transform(place);
            paths.Add(path);
        }
        return paths;
    }

    // Without any font: a row of bright balls on a rounded bar still reads as this game's mark.
    private static void DrawWithoutFont(SKCanvas c)
    {
        var bar = new SKRect(Margin + 40, Height / 2f - 50, Width - Margin - 40, Height / 2f + 50);
        using var body = RoundRect(bar, 50);
        Raised(c, body, 10, new SKColor(0xFF7FDCFF), new SKColor(0xFF2B96F0), new SKColor(0xFF1D5CBD));
        for (int i = 0; i < Letters.Length; i++)
        {
            // Dividing by the count minus one puts balls at both ends: x runs from 164 to 860 in
            // steps of 139.2. This needs at least two colour pairs.
            float x = bar.Left + 80 + i * (bar.Width - 160) / (Letters.Length - 1);
            using var ball = Circle(x, Height / 2f, 34);
            using var fill = FillVertical(ball.Bounds, Letters[i].Top, Letters[i].Bottom);
            c.DrawPath(ball, fill);
            using var line = Stroke(Outline, 5);
            c.DrawPath(ball, line);
        }
    }
}
