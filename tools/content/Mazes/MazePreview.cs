/*
 * Draws a maze design into a square PNG, using maze units that are scaled and flipped into pixels.
 * Png paints from back to front: plate, sinks, exit, walls, locks, gates and last the start balls,
 * so the order of the loops decides what covers what. Box and Label do the drawing for the pieces
 * and share the canvas and scale that Png sets up. The design is just read, and the result is a
 * plain byte array.
 */
using System.Numerics;
using SkiaSharp;

namespace Tumblewise.Content.Mazes;

/// <summary>
/// A small picture of a maze drawn from its geometry, upright as it starts: walls, gates with their
/// labels (green multipliers, red subtractions, blue divisions), chain locks, sinks, the exit and the
/// start balls. For people judging the levels; the game never loads it.
/// </summary>
public static class MazePreview
{
    private static readonly SKColor Plate = new(0xFFFDE7D9);
    private static readonly SKColor Rim = new(0xFFE9C6B0);
    /// <summary>
    /// Indexed by WallPiece.Material in the same order as MazeMaterials in MazeTemplateWriter, so
    /// the two lists must change together. The last colour is also the one used for lock doors.
    /// </summary>
    private static readonly SKColor[] WallColours = [new(0xFFB07F6E), new(0xFFE9C6B0), new(0xFF8E6358), new(0xFFE0A100)];

    public static byte[] Png(MazeDesign design, int size = 200)
    {
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        // The picture spans 8 maze units, from -4 to 4 on both axes. At size 200 that is 25 pixels
        // per unit, and anything further out is cut off.
        float scale = size / 8f;
        // Pixel y grows downwards while maze y grows upwards, hence the minus. At size 200 the
        // point (0, 1) lands on (100, 75).
        SKPoint P(Vector2 v) => new(size / 2f + v.X * scale, size / 2f - v.Y * scale);

        using (var plate = ArtKit.Polygon(design.Backplate.Select(P).ToArray()))
        {
            using var fill = new SKPaint { IsAntialias = true, Color = Plate };
            using var edge = new SKPaint { IsAntialias = true, Color = Rim, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
            c.DrawPath(plate, fill);
            c.DrawPath(plate, edge);
        }

        foreach (var s in design.Sinks) Box(c, P, scale, s.Center, s.AngleDeg, s.Size, new SKColor(0xFF2B2233));
        if (design.Exit is { } exit) Box(c, P, scale, exit.Center, exit.AngleDeg, exit.Size * new Vector2(1f, 0.5f), new SKColor(0xFFFFC93C));
        foreach (var w in design.Walls) Box(c, P, scale, w.Center, w.AngleDeg, new Vector2(w.Length, w.Thickness), WallColours[Math.Clamp(w.Material, 0, 3)]);
        foreach (var l in design.Locks)
        {
            // The alpha of 0x40 lets the pieces already drawn under the trigger area show through.
            Box(c, P, scale, l.TriggerCenter, l.TriggerAngleDeg, l.TriggerSize, new SKColor(0x40E0A100));
            Box(c, P, scale, l.Door.Center, l.Door.AngleDeg, new Vector2(l.Door.Length, l.Door.Thickness * 1.4f), new SKColor(0xFFE0A100));
            Label(c, P(l.TriggerCenter), "/" + l.FinalCount, size, new SKColor(0xFF7A5200));
        }
        foreach (var g in design.Gates)
        {
            var colour = g.Kind switch
            {
                GateKind.Multiply => new SKColor(0xFF35C46A),
                GateKind.Subtract => new SKColor(0xFFFF5A5F),
                _ => new SKColor(0xFF3E8ED3),
            };
            Box(c, P, scale, g.Center, g.AngleDeg, new Vector2(g.Span, g.Depth), colour);
            Label(c, P(g.Center), g.Label, size, colour.WithAlpha(255));
        }
        using (var ball = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF4DB8FF) })
            for (int i = 0; i < design.StartCount; i++)
            {
                // Steps of 2.4 radians spread the balls around the centre, and i % 3 sets the
                // distance: five balls lie at 0, 0.12, 0.24, 0 and 0.12.
                float a = i * 2.4f;
                c.DrawCircle(P(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.12f * (i % 3)), MazeScale.BallRadius * scale, ball);
            }

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        // ToArray copies the bytes out before data is disposed.
        return data.ToArray();
    }

    /// <summary>
    /// Half the length runs along u and half the depth along v, at right angles to it. With u = (1,
    /// 0) and size.Y = 0.4, v is (0, 0.2). The lower bound on the divisor turns a box of zero
    /// length into a point instead of NaN corners.
    /// </summary>
    private static void Box(SKCanvas c, Func<Vector2, SKPoint> p, float scale, Vector2 center, float angleDeg, Vector2 size, SKColor colour)
    {
        var u = Angles.Unit(angleDeg) * (size.X / 2);
        var v = new Vector2(-u.Y, u.X) / Math.Max(1e-6f, u.Length()) * (size.Y / 2);
        // The corners go round the outline in order; swapping two would draw a bow tie.
        var pts = new[] { center - u - v, center + u - v, center + u + v, center - u + v }.Select(p).ToArray();
        using var path = ArtKit.Polygon(pts);
        using var paint = new SKPaint { IsAntialias = true, Color = colour };
        c.DrawPath(path, paint);
    }

    private static void Label(SKCanvas c, SKPoint at, string text, int size, SKColor colour)
    {
        // Text size follows the picture size, about 14 pixels at 200, and the default typeface
        // steps in when ArtFonts.Bold is null.
        using var font = new SKFont(ArtFonts.Bold ?? SKTypeface.Default, size / 14f);
        using var outline = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = size / 60f, StrokeJoin = SKStrokeJoin.Round };
        using var fill = new SKPaint { IsAntialias = true, Color = Darker(colour) };
        float w = font.MeasureText(text);
        // DrawText takes the left end of the baseline, so half the measured width centres the text
        // across, and 0.35 of the font size moves the baseline down to centre it by eye.
        var origin = new SKPoint(at.X - w / 2, at.Y + font.Size * 0.35f);
        // The white outline goes first, as drawn second it would cover the inner edge of the
        // letters.
        c.DrawText(text, origin, SKTextAlign.Left, font, outline);
        c.DrawText(text, origin, SKTextAlign.Left, font, fill);
    }

    private static SKColor Darker(SKColor c) => new((byte)(c.Red * 0.6f), (byte)(c.Green * 0.6f), (byte)(c.Blue * 0.6f), 255);
}
