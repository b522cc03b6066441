using Engine.Core;

namespace Engine.UI;

/// <summary>The chain of masks above a graphic, innermost first, shared by siblings.</summary>
internal sealed class MaskLink
{
    public MaskLink(RectTransform rect, Canvas root, MaskLink? outer)
    {
        Rect = rect;
        Root = root;
        Outer = outer;
    }

    public RectTransform Rect { get; }
    public Canvas Root { get; }
    public MaskLink? Outer { get; }
    private Rect? _screen;
    private bool _computed;

    /// <summary>Whether a canvas-space point lies within every mask of the chain.</summary>
    public bool Contains(System.Numerics.Vector2 canvasPoint)
    {
        for (var m = this; m is not null; m = m.Outer)
            if (!m.Rect.Contains(canvasPoint)) return false;
        return true;
    }

    /// <summary>Screen-pixel bounds of the intersection of the chain's rectangles.</summary>
    public Rect ScreenRect
    {
        get
        {
            if (_computed) return _screen!.Value;
            var corners = Rect.GetWorldCorners();
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var c in corners)
            {
                var s = Root.CanvasToScreen(c);
                x0 = Math.Min(x0, s.X); y0 = Math.Min(y0, s.Y); x1 = Math.Max(x1, s.X); y1 = Math.Max(y1, s.Y);
            }
            if (Outer is { } o)
            {
                var r = o.ScreenRect;
                x0 = Math.Max(x0, r.X); y0 = Math.Max(y0, r.Y); x1 = Math.Min(x1, r.XMax); y1 = Math.Min(y1, r.YMax);
            }
            _screen = new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
            _computed = true;
            return _screen.Value;
        }
    }
}
