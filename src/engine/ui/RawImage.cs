using Engine.Core;

namespace Engine.UI;

/// <summary>A whole texture drawn into the rectangle; <see cref="UVRect"/> picks the part shown (0..1, V up).</summary>
public class RawImage : Graphic
{
    /// <summary>The picture; its full texture is used, whatever region the sprite names.</summary>
    public Sprite? Texture;
    public Rect UVRect = new(0, 0, 1, 1);

    protected internal override ulong MixLook(ulong h) => UILook.Mix(UILook.Mix(base.MixLook(h), Texture), UVRect);
}
