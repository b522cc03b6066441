using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Four corners in a graphic's local space (canvas units, Y up) with their texture coordinates,
/// in the order top-left, bottom-left, bottom-right, top-right for rectangles. A fan triangle
/// repeats its last corner.
/// </summary>
public readonly record struct UIQuad(Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Vector2 T0, Vector2 T1, Vector2 T2, Vector2 T3)
{
    /// <summary>An axis-aligned rectangle (y0 bottom, y1 top).</summary>
    public static UIQuad Rect(float x0, float y0, float x1, float y1, UIUv uv) =>
        new(new(x0, y1), new(x0, y0), new(x1, y0), new(x1, y1),
            new(uv.U0, uv.TTop), new(uv.U0, uv.TBottom), new(uv.U1, uv.TBottom), new(uv.U1, uv.TTop));
}
