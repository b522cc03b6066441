using SkiaSharp;

namespace Tumblewise.Content;

/// <summary>
/// The shared vocabulary of the art: vertical gradients, soft drop shadows, a darker "lip" under raised
/// shapes, a white gloss over their top half and small sparkles. Every sprite is built from these so
/// that the set reads as one style.
/// </summary>
internal static class ArtKit
{
    public static readonly SKColor Ink = new(0xFF2B3150);
    public static readonly SKColor White = SKColors.White;

    public static SKColor Alpha(this SKColor color, byte alpha) => color.WithAlpha(alpha);

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width, bool round = true) => new()
    {
        IsAntialias = true,
        Color = color,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeJoin = round ? SKStrokeJoin.Round : SKStrokeJoin.Miter,
        StrokeCap = round ? SKStrokeCap.Round : SKStrokeCap.Butt,
    };

    public static SKShader Vertical(float top, float bottom, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, SKShaderTileMode.Clamp);

    public static SKPaint FillVertical(SKRect bounds, params SKColor[] colors)
    {
        var paint = Fill(SKColors.White);
        paint.Shader = Vertical(bounds.Top, bounds.Bottom, colors);
        return paint;
    }

    public static SKPath Shape(Action<SKPathBuilder> build)
    {
        using var builder = new SKPathBuilder();
        build(builder);
        return builder.Detach();
    }

    public static SKPath RoundRect(SKRect rect, float radius) => Shape(b => b.AddRoundRect(rect, radius, radius));

    public static SKPath Circle(float cx, float cy, float r) => Shape(b => b.AddCircle(cx, cy, r));

    public static SKPath Oval(SKRect rect) => Shape(b => b.AddOval(rect));

    public static SKPath Arc(SKRect oval, float start, float sweep) => Shape(b => b.AddArc(oval, start, sweep));

    public static SKPath Polygon(params SKPoint[] points) => Shape(b => b.AddPoly(points, close: true));

    public static SKPath Union(params SKPath[] paths)
    {
        var result = new SKPath(paths[0]);
        foreach (var p in paths.Skip(1))
            result = result.Op(p, SKPathOp.Union) ?? result;
        return result;
    }

    public static SKPath Transformed(SKPath path, SKMatrix matrix)
    {
        var copy = new SKPath(path);
        copy.Transform(matrix);
        return copy;
    }

    public static SKPath Offset(SKPath path, float dx, float dy) => Transformed(path, SKMatrix.CreateTranslation(dx, dy));

    /// <summary>A soft shadow under the top edge inside <paramref name="body"/>: a track or bar that reads as sunk into its panel.</summary>
    public static void InnerShadow(SKCanvas c, SKPath body)
    {
        c.Save();
        c.ClipPath(body, antialias: true);
        using (var inner = Stroke(SKColors.Black.Alpha(0x70), 6))
        {
            inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            using var moved = Offset(body, 0, 3);
            c.DrawPath(moved, inner);
        }
        c.Restore();
    }

    /// <summary>A soft shadow of the shape, offset downwards.</summary>
    public static void Shadow(SKCanvas canvas, SKPath path, float dy, float sigma, byte alpha, float dx = 0)
    {
        using var paint = Fill(SKColors.Black.Alpha(alpha));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        using var moved = Offset(path, dx, dy);
        canvas.DrawPath(moved, paint);
    }

    /// <summary>The white sheen over the upper part of a raised shape.</summary>
    public static void Gloss(SKCanvas canvas, SKPath clip, SKPath sheen, byte topAlpha = 0x80, byte bottomAlpha = 0x08)
    {
        canvas.Save();
        canvas.ClipPath(clip, antialias: true);
        var b = sheen.Bounds;
        using var paint = FillVertical(b, White.Alpha(topAlpha), White.Alpha(bottomAlpha));
        canvas.DrawPath(sheen, paint);
        canvas.Restore();
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static void Sparkle(SKCanvas canvas, float cx, float cy, float size, byte alpha = 0xF0)
    {
        float w = size * 0.22f;
        using var path = Shape(p =>
        {
            p.MoveTo(cx, cy - size);
            p.QuadTo(cx + w * 0.4f, cy - w * 0.4f, cx + size, cy);
            p.QuadTo(cx + w * 0.4f, cy + w * 0.4f, cx, cy + size);
            p.QuadTo(cx - w * 0.4f, cy + w * 0.4f, cx - size, cy);
            p.QuadTo(cx - w * 0.4f, cy - w * 0.4f, cx, cy - size);
            p.Close();
        });
        using var glow = Fill(White.Alpha((byte)(alpha / 3)));
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.35f);
        canvas.DrawCircle(cx, cy, size * 0.45f, glow);
        using var paint = Fill(White.Alpha(alpha));
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// A raised shape: drop shadow, a darker lip showing below it, the body gradient, a thin light rim at
    /// the top edge and a gloss over the upper part.
    /// </summary>
    public static void Raised(SKCanvas canvas, SKPath body, float lipDepth, SKColor top, SKColor bottom, SKColor lip,
        SKPath? sheen = null, float shadowSigma = 5, byte shadowAlpha = 0x48)
    {
        var b = body.Bounds;
        Shadow(canvas, body, lipDepth + 5, shadowSigma, shadowAlpha);
        using (var lipPath = Offset(body, 0, lipDepth))
        using (var lipPaint = FillVertical(lipPath.Bounds, lip, Darker(lip, 0.82f)))
            canvas.DrawPath(lipPath, lipPaint);
        using (var bodyPaint = FillVertical(b, top, bottom))
            canvas.DrawPath(body, bodyPaint);

        // A light rim along the top edge makes the face read as lit from above.
        canvas.Save();
        canvas.ClipPath(body, antialias: true);
        using (var rim = Stroke(White, 5))
        {
            rim.Shader = Vertical(b.Top, b.Top + b.Height * 0.5f, White.Alpha(0x90), White.Alpha(0));
            canvas.DrawPath(body, rim);
        }
        canvas.Restore();

        if (sheen is not null)
            Gloss(canvas, body, sheen, 0x78, 0x0C);
    }

    public static SKColor Darker(SKColor c, float f) =>
        new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), c.Alpha);

    /// <summary>A round raised badge with room for a white glyph; answers the face's centre.</summary>
    public static SKPoint Badge(SKCanvas canvas, float cx, float cy, float r, SKColor top, SKColor bottom, SKColor lip)
    {
        float lipDepth = r * 0.13f;
        using var body = Circle(cx, cy - lipDepth / 2, r);
        using var sheen = Oval(new SKRect(cx - r * 0.72f, cy - lipDepth / 2 - r * 0.9f, cx + r * 0.72f, cy - lipDepth / 2 - r * 0.05f));
        Raised(canvas, body, lipDepth, top, bottom, lip, sheen, r * 0.1f, 0x40);
        return new SKPoint(cx, cy - lipDepth / 2);
    }

    /// <summary>A white glyph with a soft darker shadow, as printed on badges and buttons.</summary>
    public static void Glyph(SKCanvas canvas, SKPath glyph, SKColor shadow)
    {
        using (var paint = Fill(shadow))
        {
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
            using var moved = Offset(glyph, 0, 3);
            canvas.DrawPath(moved, paint);
        }
        using var fill = FillVertical(glyph.Bounds, White, new SKColor(0xFFEAF0F8));
        canvas.DrawPath(glyph, fill);
    }

    /// <summary>Text as a path, centred on a point; null when no font is available.</summary>
    public static SKPath? TextPath(string text, float size, float cx, float cy)
    {
        var face = ArtFonts.Bold;
        if (face is null)
            return null;
        using var font = new SKFont(face, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        var path = font.GetTextPath(text, new SKPoint(0, 0));
        var b = path.TightBounds;
        path.Transform(SKMatrix.CreateTranslation(cx - b.MidX, cy - b.MidY));
        return path;
    }

    /// <summary>A dollar sign drawn from strokes, for systems without a font.</summary>
    public static SKPath DollarShape(float cx, float cy, float h)
    {
        float w = h * 0.36f;
        using var s = Shape(p =>
        {
            p.MoveTo(cx + w, cy - h * 0.3f);
            p.CubicTo(cx + w * 0.6f, cy - h * 0.46f, cx - w * 1.1f, cy - h * 0.46f, cx - w, cy - h * 0.18f);
            p.CubicTo(cx - w * 0.9f, cy + h * 0.02f, cx + w * 0.9f, cy - h * 0.02f, cx + w, cy + h * 0.18f);
            p.CubicTo(cx + w * 1.1f, cy + h * 0.46f, cx - w * 0.6f, cy + h * 0.46f, cx - w, cy + h * 0.3f);
            p.MoveTo(cx, cy - h * 0.5f);
            p.LineTo(cx, cy + h * 0.5f);
        });
        using var pen = Stroke(White, h * 0.13f);
        return pen.GetFillPath(s) ?? new SKPath();
    }
}
