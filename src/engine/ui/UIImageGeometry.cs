using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// An image's quads in its local space: simple, nine-sliced, tiled or filled. Pure, so the
/// backend only submits what comes out and tests can check the shapes without a window.
/// </summary>
public static class UIImageGeometry
{
    /// <summary>Above this many tiles a tiled image is stretched once instead.</summary>
    public const int MaxTiles = 4096;

    /// <summary>
    /// The quads of <paramref name="img"/> drawn over <paramref name="rect"/> (already offset for a
    /// shadow), the picture's coordinates being <paramref name="uv"/> in a texture of
    /// <paramref name="textureWidth"/> by <paramref name="textureHeight"/> pixels;
    /// <paramref name="hasPicture"/> is false when the plain white texture stands in.
    /// </summary>
    public static void Build(Image img, Rect rect, UIUv uv, float textureWidth, float textureHeight, bool hasPicture, List<UIQuad> into)
    {
        var sprite = img.Sprite;
        if (img.PreserveAspect && hasPicture && img.Type is ImageType.Simple or ImageType.Filled && sprite!.Width > 0 && sprite.Height > 0)
            rect = FitAspect(rect, sprite.Width / sprite.Height);
        switch (img.Type)
        {
            case ImageType.Sliced when hasPicture && sprite!.HasBorder:
                Sliced(rect, uv, sprite.Border, textureWidth, textureHeight, UnitsPerPixel(img, sprite), img.FillCenter, into);
                break;
            case ImageType.Tiled when hasPicture:
                {
                    float unit = UnitsPerPixel(img, sprite!);
                    Tiled(rect, uv, sprite!.Width * unit, sprite.Height * unit, into);
                    break;
                }
            case ImageType.Filled:
                Filled(rect, uv, img.FillMethod, img.FillOrigin, img.EffectiveFillAmount, img.FillClockwise, into);
                break;
            default:
                into.Add(UIQuad.Rect(rect.X, rect.Y, rect.XMax, rect.YMax, uv));
                break;
        }
    }

    private static float UnitsPerPixel(Image img, Sprite sprite) => 100f / sprite.PixelsPerUnit / Math.Max(0.01f, img.PixelsPerUnitMultiplier);

    /// <summary>The largest rectangle of the given width/height ratio centred in <paramref name="r"/>.</summary>
    public static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Height <= 0 || aspect <= 0) return r;
        float ra = r.Width / r.Height;
        if (ra > aspect)
        {
            float w = r.Height * aspect;
            return r with { X = r.X + (r.Width - w) / 2, Width = w };
        }
        float h = r.Width / aspect;
        return r with { Y = r.Y + (r.Height - h) / 2, Height = h };
    }

    /// <summary>
    /// Nine slices: corners keep their size (<paramref name="borderPixels"/> left, bottom, right,
    /// top, times <paramref name="unitsPerPixel"/>), shrinking together when the rectangle is
    /// smaller than two borders; edges and centre stretch.
    /// </summary>
    public static void Sliced(Rect r, UIUv uv, Vector4 borderPixels, float textureWidth, float textureHeight, float unitsPerPixel, bool fillCenter, List<UIQuad> into)
    {
        var b = borderPixels;
        float l = b.X * unitsPerPixel, bo = b.Y * unitsPerPixel, ri = b.Z * unitsPerPixel, to = b.W * unitsPerPixel;
        if (l + ri > r.Width && l + ri > 0) { float f = r.Width / (l + ri); l *= f; ri *= f; }
        if (bo + to > r.Height && bo + to > 0) { float f = r.Height / (bo + to); bo *= f; to *= f; }
        Span<float> xs = [r.X, r.X + l, r.XMax - ri, r.XMax];
        Span<float> ys = [r.Y, r.Y + bo, r.YMax - to, r.YMax];
        Span<float> us = [uv.U0, uv.U0 + b.X / textureWidth, uv.U1 - b.Z / textureWidth, uv.U1];
        Span<float> ts = [uv.TBottom, uv.TBottom - b.Y / textureHeight, uv.TTop + b.W / textureHeight, uv.TTop];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                into.Add(UIQuad.Rect(xs[i], ys[j], xs[i + 1], ys[j + 1], new UIUv(us[i], ts[j], us[i + 1], ts[j + 1])));
            }
    }

    /// <summary>Whole tiles from the bottom-left corner; the last row and column are cut, not squeezed.</summary>
    public static void Tiled(Rect r, UIUv uv, float tileWidth, float tileHeight, List<UIQuad> into)
    {
        float w = tileWidth, h = tileHeight;
        if (w <= 0 || h <= 0 || r.Width / w * (r.Height / h) > MaxTiles)
        {
            into.Add(UIQuad.Rect(r.X, r.Y, r.XMax, r.YMax, uv));
            return;
        }
        for (float y = r.Y; y < r.YMax - 1e-3f; y += h)
        {
            float y1 = MathF.Min(y + h, r.YMax), fy = (y1 - y) / h;
            for (float x = r.X; x < r.XMax - 1e-3f; x += w)
            {
                float x1 = MathF.Min(x + w, r.XMax), fx = (x1 - x) / w;
                var part = new UIUv(uv.U0, uv.TBottom, uv.U0 + (uv.U1 - uv.U0) * fx, uv.TBottom + (uv.TTop - uv.TBottom) * fy);
                into.Add(UIQuad.Rect(x, y, x1, y1, part));
            }
        }
    }

    /// <summary>The filled part of the rectangle: a cut strip, or a fan from the radial centre.</summary>
    public static void Filled(Rect r, UIUv uv, FillMethod method, int fillOrigin, float amount, bool clockwise, List<UIQuad> into)
    {
        float f = amount;
        if (f <= 0) return;
        switch (method)
        {
            case FillMethod.Horizontal:
                {
                    float w = r.Width * f, du = (uv.U1 - uv.U0) * f;
                    if (fillOrigin == 1) into.Add(UIQuad.Rect(r.XMax - w, r.Y, r.XMax, r.YMax, uv with { U0 = uv.U1 - du }));
                    else into.Add(UIQuad.Rect(r.X, r.Y, r.X + w, r.YMax, uv with { U1 = uv.U0 + du }));
                    return;
                }
            case FillMethod.Vertical:
                {
                    float h = r.Height * f, dt = (uv.TTop - uv.TBottom) * f;
                    if (fillOrigin == 1) into.Add(UIQuad.Rect(r.X, r.YMax - h, r.XMax, r.YMax, uv with { TBottom = uv.TTop - dt }));
                    else into.Add(UIQuad.Rect(r.X, r.Y, r.XMax, r.Y + h, uv with { TTop = uv.TBottom + dt }));
                    return;
                }
        }
        if (f >= 1f)
        {
            into.Add(UIQuad.Rect(r.X, r.Y, r.XMax, r.YMax, uv));
            return;
        }
        // Radial fills: a fan from the centre (corner, edge middle) over the swept part of the rectangle.
        Vector2 centre;
        float inward, span;
        int origin = Math.Clamp(fillOrigin, 0, 3);
        switch (method)
        {
            case FillMethod.Radial90:
                centre = origin switch { 0 => new(r.X, r.Y), 1 => new(r.X, r.YMax), 2 => new(r.XMax, r.YMax), _ => new(r.XMax, r.Y) };
                inward = origin switch { 0 => 45f, 1 => -45f, 2 => -135f, _ => 135f };
                span = 90f;
                break;
            case FillMethod.Radial180:
                centre = origin switch { 0 => new(r.Center.X, r.Y), 1 => new(r.X, r.Center.Y), 2 => new(r.Center.X, r.YMax), _ => new(r.XMax, r.Center.Y) };
                inward = origin switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
                span = 180f;
                break;
            default:
                centre = r.Center;
                // The sweep starts at the origin side: bottom, right, top, left.
                inward = origin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f } + 180f;
                span = 360f;
                break;
        }
        float sign = clockwise ? -1f : 1f;
        float start = inward - sign * span / 2f;
        float sweep = span * f;

        // The outline: where the sweep starts, the corners it passes in sweep order, where it ends.
        Span<Vector2> poly = stackalloc Vector2[6];
        Span<float> rels = stackalloc float[4];
        int n = 0, corners = 0;
        poly[n++] = OnRect(r, centre, start);
        Span<Vector2> cs = [new(r.X, r.Y), new(r.XMax, r.Y), new(r.XMax, r.YMax), new(r.X, r.YMax)];
        foreach (var c in cs)
        {
            var d = c - centre;
            if (d.LengthSquared() < 1e-8f) continue;
            float ang = MathF.Atan2(d.Y, d.X) / MathUtil.Deg2Rad;
            float rel = Wrap360((ang - start) * sign);
            if (!(rel > 1e-3f && rel < sweep - 1e-3f)) continue;
            // insertion by sweep angle; ties keep corner order, as a stable sort would
            int at = corners;
            while (at > 0 && rels[at - 1] > rel) { rels[at] = rels[at - 1]; poly[n - corners + at] = poly[n - corners + at - 1]; at--; }
            rels[at] = rel;
            poly[n - corners + at] = c;
            corners++;
            n++;
        }
        poly[n++] = OnRect(r, centre, start + sign * sweep);

        // Each fan triangle is a quad with a repeated corner, as the quad batch wants.
        for (int i = 0; i + 1 < n; i++)
            into.Add(new UIQuad(centre, poly[i], poly[i + 1], poly[i + 1],
                UvAt(centre, r, uv), UvAt(poly[i], r, uv), UvAt(poly[i + 1], r, uv), UvAt(poly[i + 1], r, uv)));
    }

    private static float Wrap360(float a)
    {
        a %= 360f;
        return a < 0 ? a + 360f : a;
    }

    /// <summary>Where the ray from <paramref name="c"/> at <paramref name="degrees"/> leaves the rectangle.</summary>
    private static Vector2 OnRect(Rect r, Vector2 c, float degrees)
    {
        float rad = degrees * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (r.XMax - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (r.X - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.YMax - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (r.Y - c.Y) / d.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        var p = c + d * t;
        return new Vector2(Math.Clamp(p.X, r.X, r.XMax), Math.Clamp(p.Y, r.Y, r.YMax));
    }

    private static Vector2 UvAt(Vector2 local, Rect r, UIUv uv)
    {
        float fx = r.Width > 0 ? (local.X - r.X) / r.Width : 0, fy = r.Height > 0 ? (local.Y - r.Y) / r.Height : 0;
        return new Vector2(uv.U0 + (uv.U1 - uv.U0) * fx, uv.TBottom + (uv.TTop - uv.TBottom) * fy);
    }
}
