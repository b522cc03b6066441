namespace Engine.Text;

/// <summary>
/// Rasterised text: RGBA8 pixels with straight (not premultiplied) alpha, rows top to bottom,
/// stride Width × 4. Bitmap pixel (bx, by) shows layout point ((bx − OriginX) / Scale,
/// (by − OriginY) / Scale), so the bitmap is drawn with its top-left at
/// (boxLeft × Scale − OriginX, boxTop × Scale − OriginY). A text with nothing visible gives a 0 × 0 bitmap.
/// </summary>
public sealed class RgbaBitmap
{
    [ProcessWide("hands out ids unique in the process (atomically), so two worlds never share one")]
    private static long _nextId;

    internal RgbaBitmap(int width, int height, byte[] pixels, float originX, float originY, float scale)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        OriginX = originX;
        OriginY = originY;
        Scale = scale;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8, straight alpha. Treat as read-only: bitmaps are shared through the cache.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bitmap x of the layout's origin.</summary>
    public float OriginX { get; }

    /// <summary>Bitmap y of the layout's origin.</summary>
    public float OriginY { get; }

    /// <summary>Bitmap pixels per layout pixel.</summary>
    public float Scale { get; }

    /// <summary>Unique per bitmap, for keying uploaded textures.</summary>
    public long Id { get; }

    public bool IsEmpty => Width == 0 || Height == 0;

    public TextColor GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(x < 0 || x >= Width ? nameof(x) : nameof(y));
        var i = (y * Width + x) * 4;
        return new TextColor(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
