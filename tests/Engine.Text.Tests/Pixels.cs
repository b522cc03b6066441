/*
 * Counts pixels in rendered RGBA bitmaps and cuts out the text of a layout line, so that tests can
 * check drawn results by number.
 */
namespace Engine.Text.Tests;

/// <summary>Small questions about rendered bitmaps.</summary>
internal static class Pixels
{
    public static int CountInked(RgbaBitmap b)
    {
        var n = 0;
        // Each pixel takes four bytes in R, G, B, A order, so starting at 3 and stepping by 4
        // reads only alpha.
        for (var i = 3; i < b.Pixels.Length; i += 4)
        {
            if (b.Pixels[i] > 0)
                n++;
        }
        return n;
    }

    /// <summary>Pixels whose colour is within <paramref name="tolerance"/> of <paramref name="c"/> on every channel.</summary>
    public static int CountNear(RgbaBitmap b, TextColor c, int tolerance = 8)
    {
        var n = 0;
        for (var i = 0; i < b.Pixels.Length; i += 4)
        {
            if (Math.Abs(b.Pixels[i] - c.R) <= tolerance && Math.Abs(b.Pixels[i + 1] - c.G) <= tolerance
                && Math.Abs(b.Pixels[i + 2] - c.B) <= tolerance && Math.Abs(b.Pixels[i + 3] - c.A) <= tolerance)
                n++;
        }
        return n;
    }

    /// <summary>Inked pixels inside a layout-space rectangle.</summary>
    public static int CountInkedIn(RgbaBitmap b, TextRect r)
    {
        var n = 0;
        // Layout units become bitmap pixels by scaling and then adding the origin: x = -2 at scale
        // 2 with origin 5 gives 1. Rounding outwards keeps partly covered pixels, and clamping
        // keeps GetPixel inside the bitmap.
        var x0 = Math.Max(0, (int)MathF.Floor(r.X * b.Scale + b.OriginX));
        var x1 = Math.Min(b.Width, (int)MathF.Ceiling(r.Right * b.Scale + b.OriginX));
        var y0 = Math.Max(0, (int)MathF.Floor(r.Y * b.Scale + b.OriginY));
        var y1 = Math.Min(b.Height, (int)MathF.Ceiling(r.Bottom * b.Scale + b.OriginY));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (b.GetPixel(x, y).A > 0)
                    n++;
            }
        }
        return n;
    }

    public static string LineText(TextLayout layout, TextLine line) => layout.Text.Substring(line.Start, line.Length);
}
