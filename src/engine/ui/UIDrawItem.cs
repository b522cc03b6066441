using Engine.Core;

namespace Engine.UI;

/// <summary>
/// One graphic in draw order, with what the renderer needs besides the graphic itself: its
/// canvases, the alpha of the canvas groups above it and the clip rectangle of the masks above it.
/// </summary>
public readonly record struct UIDrawItem
{
    public required Graphic Graphic { get; init; }

    /// <summary>The nearest canvas above the graphic.</summary>
    public required Canvas Canvas { get; init; }

    /// <summary>The canvas whose sorting order places the graphic (root or overriding).</summary>
    public required Canvas SortingCanvas { get; init; }

    /// <summary>The root canvas: its <see cref="Canvas.CanvasToScreen"/> maps this graphic's canvas space to pixels.</summary>
    public required Canvas RootCanvas { get; init; }
    public int SortingOrder { get; init; }

    /// <summary>Position in the sorting canvas's draw order (0 drawn first).</summary>
    public int Depth { get; init; }

    /// <summary>Product of the canvas groups' alphas above and on the graphic.</summary>
    public float GroupAlpha { get; init; }

    /// <summary>Whether the canvas groups let pointer hits reach the graphic.</summary>
    public bool BlocksRaycasts { get; init; }

    /// <summary>Screen-pixel rectangle (origin bottom-left) the graphic is clipped to, or null when no mask is above it.</summary>
    public Rect? ClipRect { get; init; }

    /// <summary>False for a mask's own graphic when the mask hides it (it still takes hits).</summary>
    public bool Visible { get; init; }

    internal MaskLink? Masks { get; init; }
}
