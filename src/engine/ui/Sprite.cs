using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A picture, or a region of one (an atlas entry): the texture it comes from, the region in
/// pixels, the 9-slice border and the density. The engine knows only these facts; the renderer
/// loads the pixels.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string texturePath, int textureWidth, int textureHeight, Rect? rect = null,
        Vector4 border = default, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        Name = name ?? "";
        TexturePath = texturePath ?? "";
        TextureWidth = Math.Max(0, textureWidth);
        TextureHeight = Math.Max(0, textureHeight);
        Rect = rect ?? new Rect(0, 0, TextureWidth, TextureHeight);
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name { get; }

    /// <summary>Resource path of the texture without extension ("Sprites/coin"), or a file path.</summary>
    public string TexturePath { get; }
    public int TextureWidth { get; }
    public int TextureHeight { get; }

    /// <summary>The sprite's region in the texture, in pixels, origin at the texture's top-left corner.</summary>
    public Rect Rect { get; }

    /// <summary>9-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }
    public Vector2 Pivot { get; }

    public float Width => Rect.Width;
    public float Height => Rect.Height;
    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The region as texture coordinates (xMin, yMin, xMax, yMax), 0..1, V up from the bottom.</summary>
    public Vector4 OuterUV
    {
        get
        {
            if (TextureWidth == 0 || TextureHeight == 0) return new Vector4(0, 0, 1, 1);
            float x0 = Rect.X / TextureWidth, x1 = Rect.XMax / TextureWidth;
            float y0 = 1f - Rect.YMax / TextureHeight, y1 = 1f - Rect.Y / TextureHeight;
            return new Vector4(x0, y0, x1, y1);
        }
    }

    /// <summary>The PNG file the texture comes from, when loaded from the content folder.</summary>
    public string? FilePath { get; init; }

    /// <summary>Slot for the renderer's loaded texture; the engine never reads it.</summary>
    public object? RendererData { get; set; }

    public override string ToString() => $"Sprite({Name} {Width}x{Height})";
}
