using SkiaSharp;

namespace Visual.Tests;

/// <summary>A screenshot read back for checks: colour variety, regions, and colour presence.</summary>
public sealed class Picture
{
    private readonly SKBitmap _bitmap;

    public Picture(string path)
    {
        _bitmap = SKBitmap.Decode(path) ?? throw new InvalidOperationException($"{path} is not a PNG");
    }

    public int Width => _bitmap.Width;
    public int Height => _bitmap.Height;

    public SKColor At(int x, int y) => _bitmap.GetPixel(x, y);

    /// <summary>Distinct colours (quantised to 5 bits a channel) in a region given in fractions of the picture.</summary>
    public int DistinctColours(float x0 = 0, float y0 = 0, float x1 = 1, float y1 = 1)
    {
        var set = new HashSet<int>();
        foreach (var c in Pixels(x0, y0, x1, y1)) set.Add((c.Red >> 3) << 10 | (c.Green >> 3) << 5 | (c.Blue >> 3));
        return set.Count;
    }

    /// <summary>Share of pixels in a region for which the predicate holds.</summary>
    public double Share(Func<SKColor, bool> predicate, float x0 = 0, float y0 = 0, float x1 = 1, float y1 = 1)
    {
        int n = 0, hit = 0;
        foreach (var c in Pixels(x0, y0, x1, y1)) { n++; if (predicate(c)) hit++; }
        return n == 0 ? 0 : hit / (double)n;
    }

    private IEnumerable<SKColor> Pixels(float x0, float y0, float x1, float y1)
    {
        int ax = (int)(x0 * Width), ay = (int)(y0 * Height), bx = (int)(x1 * Width), by = (int)(y1 * Height);
        int step = Math.Max(1, Math.Min(bx - ax, by - ay) / 200);
        for (int y = ay; y < by; y += step)
            for (int x = ax; x < bx; x += step)
                yield return _bitmap.GetPixel(x, y);
    }
}
