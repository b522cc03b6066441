using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tumblewise;

/// <summary>Screen positions (pixels, origin bottom-left) of interface rectangles and scene points.</summary>
internal static class ScreenPoints
{
    /// <summary>
    /// Where <paramref name="t"/> appears on the screen: a UI rectangle through its canvas, a scene
    /// point through <paramref name="camera"/> (the main camera when none is given).
    /// </summary>
    public static Vector2 Of(Transform t, Camera? camera = null)
    {
        if (t is RectTransform rt && t.GameObject.GetComponentInParent<Canvas>() is { } canvas)
            return canvas.RootCanvas.CanvasToScreen(Vector2.Transform(Vector2.Zero, rt.CanvasMatrix()));
        var cam = camera ?? Camera.Main;
        if (cam is null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(t.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen positions of a rectangle's four corners (lower-left, upper-left, upper-right, lower-right).</summary>
    public static Vector2[] Corners(RectTransform rt)
    {
        var canvas = rt.GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        var corners = rt.GetWorldCorners();
        if (canvas is not null)
            for (int i = 0; i < corners.Length; i++) corners[i] = canvas.CanvasToScreen(corners[i]);
        return corners;
    }
}
