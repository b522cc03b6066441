using System.Numerics;

namespace Engine.UI;

/// <summary>A sprite drawn into its rectangle (plain, 9-sliced, tiled or partly filled), tinted by its colour.</summary>
public class Image : Graphic
{
    /// <summary>The picture; without one the rectangle is filled with the colour.</summary>
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;

    /// <summary>0..1, the visible part of a filled image.</summary>
    public float FillAmount = 1f;
    public FillMethod FillMethod = FillMethod.Radial360;
    public int FillOrigin;
    public bool FillClockwise = true;

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool FillCenter = true;

    /// <summary>Draws the sprite at its own aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>Scales the 9-slice border (and tile size) of the sprite.</summary>
    public float PixelsPerUnitMultiplier = 1f;

    /// <summary>The clamped fill amount the renderer should use.</summary>
    public float EffectiveFillAmount => Math.Clamp(FillAmount, 0f, 1f);

    /// <summary>The sprite's size in canvas units (pixels at 100 pixels per unit count one unit each).</summary>
    public Vector2 NativeSize => Sprite is null ? Vector2.Zero : new Vector2(Sprite.Width, Sprite.Height) * (100f / Sprite.PixelsPerUnit);

    protected internal override ulong MixLook(ulong h)
    {
        h = UILook.Mix(UILook.Mix(UILook.Mix(UILook.Mix(base.MixLook(h), Sprite), (ulong)Type), FillAmount), (ulong)FillMethod);
        return UILook.Mix(UILook.Mix(UILook.Mix(UILook.Mix(UILook.Mix(h, (ulong)(uint)FillOrigin), FillClockwise), FillCenter), PreserveAspect), PixelsPerUnitMultiplier);
    }

    /// <summary>Sizes the rectangle to the sprite's native size (anchors kept).</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var size = NativeSize;
        RectTransform.SetSize(size.X, size.Y);
    }
}
