namespace Engine.UI;

/// <summary>Texture coordinates of a picture: left/right u, and t at the bottom and top edges (t runs down the image).</summary>
public readonly record struct UIUv(float U0, float TBottom, float U1, float TTop)
{
    public static readonly UIUv Full = new(0, 1, 1, 0);

    /// <summary>The coordinates of a pixel rectangle (origin top-left of the texture) in a texture of the given size.</summary>
    public static UIUv OfPixels(Engine.Core.Rect r, float textureWidth, float textureHeight) =>
        new(r.X / textureWidth, r.YMax / textureHeight, r.XMax / textureWidth, r.Y / textureHeight);
}
