using SkiaSharp;

namespace Engine.Text;

/// <summary>Draws a <see cref="TextLayout"/> into an RGBA bitmap, antialiased, with its style's shadow and outline.</summary>
public static class TextRasterizer
{
    /// <summary>Bitmaps are clipped to this many pixels a side, so a runaway text cannot exhaust memory.</summary>
    public const int MaxDimension = 8192;

    private const float MaxScale = 16f;

    /// <summary>
    /// Renders at <paramref name="scale"/> bitmap pixels per layout pixel (for high-DPI screens).
    /// The bitmap covers the ink only; see <see cref="RgbaBitmap"/> for placing it. Pictures of
    /// <see cref="TextLayout.Quads"/> are left to the caller.
    /// </summary>
    public static RgbaBitmap Render(TextLayout layout, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(layout);
        if (!float.IsFinite(scale) || scale <= 0)
            scale = 1f;
        scale = MathF.Min(scale, MaxScale);
        var style = layout.Style;

        var runs = new List<(GlyphRun Run, SKFont Font, SKTextBlob Blob)>();
        try
        {
            SKRect? ink = null;
            foreach (var line in layout.Lines)
            {
                foreach (var run in line.Runs)
                {
                    if (run.GlyphArray.Length == 0 || run.Color.A == 0 && style.Outline is null && style.Shadow is null)
                        continue;
                    var font = run.CreateFont();
                    var bounds = new SKRect[run.GlyphArray.Length];
                    font.GetGlyphWidths(run.GlyphArray, new float[run.GlyphArray.Length], bounds, null);
                    for (var i = 0; i < bounds.Length; i++)
                    {
                        if (bounds[i].IsEmpty)
                            continue;
                        var b = bounds[i];
                        b.Offset(run.PositionArray[i]);
                        ink = ink is { } u ? SKRect.Union(u, b) : b;
                    }
                    using var builder = new SKTextBlobBuilder();
                    builder.AddPositionedRun(run.GlyphArray, font, run.PositionArray);
                    var blob = builder.Build();
                    if (blob is null)
                    {
                        font.Dispose();
                        continue;
                    }
                    runs.Add((run, font, blob));
                }
            }
            foreach (var d in layout.Decorations)
            {
                var r = ToSk(d.Rect);
                ink = ink is { } u ? SKRect.Union(u, r) : r;
            }
            if (ink is not { } inkRect || inkRect.IsEmpty)
                return new RgbaBitmap(0, 0, [], 0, 0, scale);

            // Grow the ink by where the shadow and outline copies land.
            var full = inkRect;
            foreach (var (dx, dy) in EffectOffsets(style))
            {
                var moved = inkRect;
                moved.Offset(dx, dy);
                full = SKRect.Union(full, moved);
            }
            var left = (int)MathF.Floor(full.Left * scale) - 1;
            var top = (int)MathF.Floor(full.Top * scale) - 1;
            var width = Math.Clamp((int)MathF.Ceiling(full.Right * scale) + 1 - left, 1, MaxDimension);
            var height = Math.Clamp((int)MathF.Ceiling(full.Bottom * scale) + 1 - top, 1, MaxDimension);

            using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Translate(-left, -top);
                canvas.Scale(scale);
                using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
                if (style.Shadow is { } shadow)
                    DrawPass(canvas, paint, runs, layout.Decorations, Finite(shadow.OffsetX), Finite(shadow.OffsetY), shadow.Color);
                if (style.Outline is { } outline)
                {
                    foreach (var (sx, sy) in (ReadOnlySpan<(int, int)>)[(1, 1), (1, -1), (-1, 1), (-1, -1)])
                        DrawPass(canvas, paint, runs, layout.Decorations, sx * Finite(outline.DistanceX), sy * Finite(outline.DistanceY), outline.Color);
                }
                DrawPass(canvas, paint, runs, layout.Decorations, 0, 0, null);
            }

            var pixels = new byte[width * height * 4];
            using (var pixmap = bitmap.PeekPixels())
            {
                var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
                unsafe
                {
                    fixed (byte* p = pixels)
                        pixmap.ReadPixels(straight, (nint)p, width * 4, 0, 0);
                }
            }
            return new RgbaBitmap(width, height, pixels, -left, -top, scale);
        }
        finally
        {
            foreach (var (_, font, blob) in runs)
            {
                blob.Dispose();
                font.Dispose();
            }
        }
    }

    private static void DrawPass(SKCanvas canvas, SKPaint paint, List<(GlyphRun Run, SKFont Font, SKTextBlob Blob)> runs,
        IReadOnlyList<TextDecoration> decorations, float dx, float dy, TextColor? effect)
    {
        foreach (var (run, _, blob) in runs)
        {
            if (effect is not null && run.Colour)
                continue;
            paint.Color = ToSk(Tint(run.Color, effect));
            canvas.DrawText(blob, dx, dy, paint);
        }
        foreach (var d in decorations)
        {
            paint.Color = ToSk(Tint(d.Color, effect));
            var r = ToSk(d.Rect);
            r.Offset(dx, dy);
            canvas.DrawRect(r, paint);
        }
    }

    // Effect copies take the effect colour, faded with the glyph's own alpha.
    private static TextColor Tint(TextColor own, TextColor? effect) =>
        effect is { } e ? e.WithAlphaScaled(own.A / 255f) : own;

    private static IEnumerable<(float, float)> EffectOffsets(TextStyle style)
    {
        if (style.Shadow is { } s)
            yield return (Finite(s.OffsetX), Finite(s.OffsetY));
        if (style.Outline is { } o)
        {
            var (x, y) = (Finite(o.DistanceX), Finite(o.DistanceY));
            yield return (x, y);
            yield return (-x, -y);
            yield return (x, -y);
            yield return (-x, y);
        }
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    private static SKColor ToSk(TextColor c) => new(c.R, c.G, c.B, c.A);

    private static SKRect ToSk(TextRect r) => new(r.X, r.Y, r.Right, r.Bottom);
}
