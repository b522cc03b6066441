using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Conversions between screen pixels (game area, origin bottom-left) and a UI rectangle's local
/// space (origin at its pivot, canvas units). A rectangle outside every canvas is taken to live
/// in the default reference canvas.
/// </summary>
public static class UIGeometry
{
    /// <summary>Local space of <paramref name="rect"/> to screen pixels (row vectors, v * M).</summary>
    public static Matrix3x2 LocalToScreenMatrix(RectTransform rect) => rect.CanvasMatrix() * CanvasToScreenMatrix(rect);

    public static Vector2 LocalToScreen(RectTransform rect, Vector2 local) => Vector2.Transform(local, LocalToScreenMatrix(rect));

    /// <summary>A screen point in the rectangle's local space; false when the rectangle is degenerate (zero scale).</summary>
    public static bool ScreenToLocal(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreenMatrix(rect), out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public static bool ContainsScreenPoint(RectTransform rect, Vector2 screen) =>
        ScreenToLocal(rect, screen, out var local) && rect.LocalRect.Contains(local);

    /// <summary>Screen corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public static Vector2[] GetScreenCorners(RectTransform rect)
    {
        var m = LocalToScreenMatrix(rect);
        var r = rect.LocalRect;
        return new[]
        {
            Vector2.Transform(new Vector2(r.X, r.Y), m),
            Vector2.Transform(new Vector2(r.X, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.Y), m),
        };
    }

    /// <summary>Screen-pixel bounds of the rectangle.</summary>
    public static Rect GetScreenRect(RectTransform rect)
    {
        var c = GetScreenCorners(rect);
        float x0 = c.Min(p => p.X), y0 = c.Min(p => p.Y), x1 = c.Max(p => p.X), y1 = c.Max(p => p.Y);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The screen position of the rectangle's centre.</summary>
    public static Vector2 GetScreenCenter(RectTransform rect) => LocalToScreen(rect, rect.LocalRect.Center);

    /// <summary>The screen position of the rectangle's pivot.</summary>
    public static Vector2 PivotToScreen(RectTransform rect) => LocalToScreen(rect, Vector2.Zero);

    /// <summary>The root canvas whose space the rectangle's canvas matrix is in, or null.</summary>
    public static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var cur = t; cur is not null; cur = cur.Parent)
            if (cur.GameObject.GetComponent<Canvas>() is { Enabled: true } c) found = c;
        return found;
    }

    private static Matrix3x2 CanvasToScreenMatrix(RectTransform rect) =>
        RootCanvasOf(rect)?.CanvasToScreenMatrix ?? Matrix3x2.CreateScale(Canvas.DefaultScaleFactor);
}
