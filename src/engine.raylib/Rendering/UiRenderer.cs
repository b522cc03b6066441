using System.Numerics;
using Engine.Core;
using Engine.Text;
using Engine.UI;
using Raylib_cs;
using Transform = Engine.Core.Transform;
using Image = Engine.UI.Image;
using RL = Raylib_cs.Raylib;
using EColor = Engine.Core.Color;
using RColor = Raylib_cs.Color;
using UiText = Engine.UI.Text;

namespace Engine.Raylib.Rendering;

/// <summary>
/// The UI pass: canvases in sorting order, each tree in sibling order, in window pixels with Y
/// up. Rect masks clip through the scissor; grey and rounded looks go through a small shader.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private const int MaxTiles = 4096;

    private readonly TextureStore _textures;
    private readonly TextCache _textCache;
    private readonly TextTextures _textTextures;
    private readonly Func<string, Sprite?> _inlineSprites;
    private readonly Shader _shader;
    private readonly int _locGrey, _locRadius, _locCenter, _locHalf, _locAxisX, _locAxisY;
    private readonly List<(Canvas Canvas, int Order, int Index)> _order = new();
    private readonly Stack<(int X, int Y, int W, int H)> _clips = new();
    private readonly List<Vector2> _poly = new();
    private readonly List<(float Rel, Vector2 P)> _corners = new();
    private Matrix3x2 _toWindow;
    private float _pixelsPerUnit = 1f;

    public UiRenderer(TextureStore textures, TextCache textCache, TextTextures textTextures, Func<string, Sprite?> inlineSprites)
    {
        _textures = textures;
        _textCache = textCache;
        _textTextures = textTextures;
        _inlineSprites = inlineSprites;
        _shader = RL.LoadShaderFromMemory(Shaders.UiVertex, Shaders.UiFragment);
        _locGrey = RL.GetShaderLocation(_shader, "grey");
        _locRadius = RL.GetShaderLocation(_shader, "radius");
        _locCenter = RL.GetShaderLocation(_shader, "rectCenter");
        _locHalf = RL.GetShaderLocation(_shader, "rectHalf");
        _locAxisX = RL.GetShaderLocation(_shader, "rectAxisX");
        _locAxisY = RL.GetShaderLocation(_shader, "rectAxisY");
    }

    /// <summary>Graphics drawn last frame.</summary>
    public int Graphics { get; private set; }

    public void Draw(SceneSnapshot scene, (int X, int Y, int Width, int Height) area, int fbWidth, int fbHeight)
    {
        Graphics = 0;
        if (scene.Canvases.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        PixelSpace.Use(fbWidth, fbHeight);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();

        _clips.Clear();
        _clips.Push((area.X, fbHeight - area.Y - area.Height, area.Width, area.Height));
        ApplyClip();

        _order.Clear();
        for (int i = 0; i < scene.Canvases.Count; i++) _order.Add((scene.Canvases[i], scene.Canvases[i].EffectiveSortingOrder, i));
        _order.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        var offset = Matrix3x2.CreateTranslation(area.X, fbHeight - area.Y - area.Height);
        foreach (var (canvas, _, _) in _order)
        {
            if (canvas.RectTransform is null) continue;
            _toWindow = canvas.CanvasToScreenMatrix * offset;
            _pixelsPerUnit = Math.Max(0.01f, canvas.ScaleFactor);
            DrawNode(canvas.Transform, root: true);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawNode(Transform t, bool root)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed || t is not RectTransform rt) return;
        Graphic? graphic = null;
        Shadow? shadow = null;
        Outline? outline = null;
        bool mask = false, showMaskGraphic = true;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Enabled || b.IsDestroyed) continue;
            switch (b)
            {
                case Canvas c when !root && c.OverrideSorting: return;
                case Graphic g: graphic ??= g; break;
                case Mask m: mask = true; showMaskGraphic = m.ShowMaskGraphic; break;
                case RectMask: mask = true; break;
                case Outline o: outline ??= o; break;
                case Shadow s: shadow ??= s; break;
            }
        }
        var m3 = rt.CanvasMatrix() * _toWindow;
        if (graphic is not null && (!mask || showMaskGraphic))
        {
            try { DrawGraphic(graphic, rt, m3, shadow, outline); }
            catch (Exception e) { Diagnostics.Log.Exception("Render", e, $"drawing {go.Name}"); }
        }
        if (mask && !PushClip(rt.LocalRect, m3)) return;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], false);
        if (mask) PopClip();
    }

    // ---- clipping ---------------------------------------------------------------------------

    private bool PushClip(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        var top = _clips.Peek();
        int x0 = Math.Max(top.X, (int)MathF.Round(min.X)), y0 = Math.Max(top.Y, (int)MathF.Round(min.Y));
        int x1 = Math.Min(top.X + top.W, (int)MathF.Round(max.X)), y1 = Math.Min(top.Y + top.H, (int)MathF.Round(max.Y));
        if (x1 <= x0 || y1 <= y0) return false;
        _clips.Push((x0, y0, x1 - x0, y1 - y0));
        ApplyClip();
        return true;
    }

    private void PopClip()
    {
        _clips.Pop();
        ApplyClip();
    }

    private void ApplyClip()
    {
        Rlgl.DrawRenderBatchActive();
        var c = _clips.Peek();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(c.X, c.Y, c.W, c.H);
    }

    // ---- graphics ---------------------------------------------------------------------------

    private void DrawGraphic(Graphic g, RectTransform rt, Matrix3x2 m, Shadow? shadow, Outline? outline)
    {
        var colour = g.GetDrawColor();
        if (colour.A <= 0.002f && g is not UiText) return;
        var rect = rt.LocalRect;
        if (rect.Width <= 0 && rect.Height <= 0 && g is not UiText) return;
        bool special = g.Grey || g.RoundRadius > 0;
        if (special) BeginLook(g, rect, m);
        switch (g)
        {
            case Image img:
                if (outline is not null) Effects(outline, true, colour, o => DrawImage(img, rect, m, o.Colour, o.Offset));
                else if (shadow is not null) Effects(shadow, false, colour, o => DrawImage(img, rect, m, o.Colour, o.Offset));
                DrawImage(img, rect, m, colour, Vector2.Zero);
                break;
            case RawImage raw:
                if (outline is not null) Effects(outline, true, colour, o => DrawRaw(raw, rect, m, o.Colour, o.Offset));
                else if (shadow is not null) Effects(shadow, false, colour, o => DrawRaw(raw, rect, m, o.Colour, o.Offset));
                DrawRaw(raw, rect, m, colour, Vector2.Zero);
                break;
            case UiText text:
                DrawText(text, rect, m, shadow, outline);
                break;
            default:
                if (special) EndLook();
                return;
        }
        Graphics++;
        if (special) EndLook();
    }

    private static void Effects(Shadow s, bool outline, EColor graphic, Action<(EColor Colour, Vector2 Offset)> draw)
    {
        var c = s.EffectColor;
        if (s.UseGraphicAlpha) c = c with { A = c.A * graphic.A };
        if (c.A <= 0.002f) return;
        var d = s.EffectDistance;
        if (!outline) { draw((c, d)); return; }
        draw((c, new Vector2(d.X, d.Y))); draw((c, new Vector2(-d.X, d.Y)));
        draw((c, new Vector2(d.X, -d.Y))); draw((c, new Vector2(-d.X, -d.Y)));
    }

    private void BeginLook(Graphic g, Rect rect, Matrix3x2 m)
    {
        RL.BeginShaderMode(_shader);
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        float lx = ax.Length(), ly = ay.Length();
        var centre = Vector2.Transform(rect.Center, m);
        var half = new Vector2(rect.Width * lx, rect.Height * ly) * 0.5f;
        float radius = Math.Clamp(g.RoundRadius, 0f, 0.5f) * 2f * MathF.Min(half.X, half.Y);
        RL.SetShaderValue(_shader, _locGrey, g.Grey ? 1f : 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(_shader, _locRadius, radius, ShaderUniformDataType.Float);
        RL.SetShaderValue(_shader, _locCenter, centre, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_shader, _locHalf, half, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_shader, _locAxisX, lx > 0 ? ax / lx : Vector2.UnitX, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_shader, _locAxisY, ly > 0 ? ay / ly : Vector2.UnitY, ShaderUniformDataType.Vec2);
    }

    private static void EndLook() => RL.EndShaderMode();

    /// <summary>Texture coordinates of a sprite: left/right u, and t at the bottom and top edges (t runs down the image).</summary>
    private readonly record struct Uv(float U0, float TBottom, float U1, float TTop)
    {
        public static readonly Uv Full = new(0, 1, 1, 0);
    }

    private (Texture2D Texture, Uv Uv, float Tw, float Th) Resolve(Sprite? sprite)
    {
        if (sprite is not null && _textures.Get(sprite) is { } tex)
        {
            float tw = sprite.TextureWidth > 0 ? sprite.TextureWidth : tex.Width;
            float th = sprite.TextureHeight > 0 ? sprite.TextureHeight : tex.Height;
            var r = sprite.Rect;
            return (tex, new Uv(r.X / tw, r.YMax / th, r.XMax / tw, r.Y / th), tw, th);
        }
        return (_textures.White, Uv.Full, 1, 1);
    }

    private void DrawImage(Image img, Rect rect, Matrix3x2 m, EColor colour, Vector2 offset)
    {
        rect = rect with { X = rect.X + offset.X, Y = rect.Y + offset.Y };
        var sprite = img.Sprite;
        var (tex, uv, tw, th) = Resolve(sprite);
        bool hasPicture = sprite is not null && tex.Id != _textures.White.Id;
        var col = SceneRenderer.Premultiply(colour);
        if (img.PreserveAspect && hasPicture && img.Type is ImageType.Simple or ImageType.Filled && sprite!.Width > 0 && sprite.Height > 0)
            rect = FitAspect(rect, sprite.Width / sprite.Height);
        switch (img.Type)
        {
            case ImageType.Sliced when hasPicture && sprite!.HasBorder:
                DrawSliced(img, sprite, rect, uv, tw, th, tex, m, col);
                break;
            case ImageType.Tiled when hasPicture:
                DrawTiled(img, sprite!, rect, uv, tex, m, col);
                break;
            case ImageType.Filled:
                DrawFilled(img, rect, uv, tex, m, col);
                break;
            default:
                Quad(tex, m, rect.X, rect.Y, rect.XMax, rect.YMax, uv, col);
                break;
        }
    }

    private static Rect FitAspect(Rect r, float aspect)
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

    private void DrawSliced(Image img, Sprite sprite, Rect r, Uv uv, float tw, float th, Texture2D tex, Matrix3x2 m, RColor col)
    {
        var b = sprite.Border; // left, bottom, right, top in pixels
        float unit = 100f / sprite.PixelsPerUnit / Math.Max(0.01f, img.PixelsPerUnitMultiplier);
        float l = b.X * unit, bo = b.Y * unit, ri = b.Z * unit, to = b.W * unit;
        if (l + ri > r.Width && l + ri > 0) { float f = r.Width / (l + ri); l *= f; ri *= f; }
        if (bo + to > r.Height && bo + to > 0) { float f = r.Height / (bo + to); bo *= f; to *= f; }
        Span<float> xs = [r.X, r.X + l, r.XMax - ri, r.XMax];
        Span<float> ys = [r.Y, r.Y + bo, r.YMax - to, r.YMax];
        Span<float> us = [uv.U0, uv.U0 + b.X / tw, uv.U1 - b.Z / tw, uv.U1];
        Span<float> ts = [uv.TBottom, uv.TBottom - b.Y / th, uv.TTop + b.W / th, uv.TTop];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !img.FillCenter) continue;
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                Quad(tex, m, xs[i], ys[j], xs[i + 1], ys[j + 1], new Uv(us[i], ts[j], us[i + 1], ts[j + 1]), col);
            }
    }

    private void DrawTiled(Image img, Sprite sprite, Rect r, Uv uv, Texture2D tex, Matrix3x2 m, RColor col)
    {
        float unit = 100f / sprite.PixelsPerUnit / Math.Max(0.01f, img.PixelsPerUnitMultiplier);
        float w = sprite.Width * unit, h = sprite.Height * unit;
        if (w <= 0 || h <= 0 || r.Width / w * (r.Height / h) > MaxTiles)
        {
            Quad(tex, m, r.X, r.Y, r.XMax, r.YMax, uv, col);
            return;
        }
        for (float y = r.Y; y < r.YMax - 1e-3f; y += h)
        {
            float y1 = MathF.Min(y + h, r.YMax), fy = (y1 - y) / h;
            for (float x = r.X; x < r.XMax - 1e-3f; x += w)
            {
                float x1 = MathF.Min(x + w, r.XMax), fx = (x1 - x) / w;
                var part = new Uv(uv.U0, uv.TBottom, uv.U0 + (uv.U1 - uv.U0) * fx, uv.TBottom + (uv.TTop - uv.TBottom) * fy);
                Quad(tex, m, x, y, x1, y1, part, col);
            }
        }
    }

    private void DrawFilled(Image img, Rect r, Uv uv, Texture2D tex, Matrix3x2 m, RColor col)
    {
        float f = img.EffectiveFillAmount;
        if (f <= 0) return;
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * f, du = (uv.U1 - uv.U0) * f;
                if (img.FillOrigin == 1) Quad(tex, m, r.XMax - w, r.Y, r.XMax, r.YMax, uv with { U0 = uv.U1 - du }, col);
                else Quad(tex, m, r.X, r.Y, r.X + w, r.YMax, uv with { U1 = uv.U0 + du }, col);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * f, dt = (uv.TTop - uv.TBottom) * f;
                if (img.FillOrigin == 1) Quad(tex, m, r.X, r.YMax - h, r.XMax, r.YMax, uv with { TBottom = uv.TTop - dt }, col);
                else Quad(tex, m, r.X, r.Y, r.XMax, r.Y + h, uv with { TTop = uv.TBottom + dt }, col);
                return;
            }
        }
        if (f >= 1f)
        {
            Quad(tex, m, r.X, r.Y, r.XMax, r.YMax, uv, col);
            return;
        }
        // Radial fills: a fan from the centre (corner, edge middle) over the swept part of the rectangle.
        Vector2 centre;
        float inward, span;
        int origin = Math.Clamp(img.FillOrigin, 0, 3);
        switch (img.FillMethod)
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
        float sign = img.FillClockwise ? -1f : 1f;
        float start = inward - sign * span / 2f;
        float sweep = span * f;
        _poly.Clear();
        _poly.Add(OnRect(r, centre, start));
        _corners.Clear();
        Span<Vector2> cs = [new(r.X, r.Y), new(r.XMax, r.Y), new(r.XMax, r.YMax), new(r.X, r.YMax)];
        foreach (var c in cs)
        {
            var d = c - centre;
            if (d.LengthSquared() < 1e-8f) continue;
            float ang = MathF.Atan2(d.Y, d.X) / MathUtil.Deg2Rad;
            float rel = Wrap360((ang - start) * sign);
            if (rel > 1e-3f && rel < sweep - 1e-3f) _corners.Add((rel, c));
        }
        _corners.Sort(static (a, b) => a.Rel.CompareTo(b.Rel));
        foreach (var (_, p) in _corners) _poly.Add(p);
        _poly.Add(OnRect(r, centre, start + sign * sweep));

        // Raylib's batch textures quads only, so each fan triangle is a quad with a repeated corner.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i + 1 < _poly.Count; i++)
        {
            Vertex(centre, r, uv, m);
            Vertex(_poly[i], r, uv, m);
            Vertex(_poly[i + 1], r, uv, m);
            Vertex(_poly[i + 1], r, uv, m);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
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

    private static void Vertex(Vector2 local, Rect r, Uv uv, Matrix3x2 m)
    {
        float fx = r.Width > 0 ? (local.X - r.X) / r.Width : 0, fy = r.Height > 0 ? (local.Y - r.Y) / r.Height : 0;
        Rlgl.TexCoord2f(uv.U0 + (uv.U1 - uv.U0) * fx, uv.TBottom + (uv.TTop - uv.TBottom) * fy);
        var p = Vector2.Transform(local, m);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawRaw(RawImage raw, Rect rect, Matrix3x2 m, EColor colour, Vector2 offset)
    {
        rect = rect with { X = rect.X + offset.X, Y = rect.Y + offset.Y };
        var tex = raw.Texture is { } s ? _textures.Get(s) ?? _textures.White : _textures.White;
        var u = raw.UVRect;
        // UVRect has V up from the bottom; t runs down from the top row.
        var uv = new Uv(u.X, 1f - u.Y, u.XMax, 1f - u.YMax);
        Quad(tex, m, rect.X, rect.Y, rect.XMax, rect.YMax, uv, SceneRenderer.Premultiply(colour));
    }

    /// <summary>An axis-aligned rectangle in local units (y0 bottom, y1 top) through the matrix into window pixels.</summary>
    private static void Quad(Texture2D tex, Matrix3x2 m, float x0, float y0, float x1, float y1, Uv uv, RColor col)
    {
        var tl = Vector2.Transform(new Vector2(x0, y1), m);
        var bl = Vector2.Transform(new Vector2(x0, y0), m);
        var br = Vector2.Transform(new Vector2(x1, y0), m);
        var tr = Vector2.Transform(new Vector2(x1, y1), m);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(uv.U0, uv.TTop); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv.U0, uv.TBottom); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv.U1, uv.TBottom); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv.U1, uv.TTop); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- text ---------------------------------------------------------------------------------

    private void DrawText(UiText text, Rect rect, Matrix3x2 m, Shadow? shadow, Outline? outline)
    {
        var value = text.Value;
        if (string.IsNullOrEmpty(value)) return;
        var baseColour = text.Color * text.TintColor;
        float groupAlpha = CanvasGroup.GetAlpha(text.Transform);
        if (groupAlpha <= 0.002f) return;

        TextOutline? o = null;
        TextShadow? sh = null;
        if (outline is not null && EffectColour(outline, baseColour) is { } oc)
            o = new TextOutline(oc, MathF.Abs(outline.EffectDistance.X), MathF.Abs(outline.EffectDistance.Y));
        else if (shadow is not null && EffectColour(shadow, baseColour) is { } sc)
            sh = new TextShadow(sc, shadow.EffectDistance.X, -shadow.EffectDistance.Y);

        var style = TextStyles.ForDraw(text.Style, rect.Width, rect.Height, text.HorizontalOverflow == HorizontalWrapMode.Wrap,
            text.Alignment, TextStyles.ToTextColor(baseColour), o, sh);
        float scale = _pixelsPerUnit;
        var bitmap = _textCache.GetBitmap(value, style, scale);
        var col = SceneRenderer.Premultiply(EColor.White.WithAlpha(groupAlpha));
        if (_textTextures.Get(bitmap, mipmaps: false) is { } tex)
        {
            float left = rect.X - bitmap.OriginX / bitmap.Scale;
            float top = rect.YMax + bitmap.OriginY / bitmap.Scale;
            float right = left + bitmap.Width / bitmap.Scale;
            float bottom = top - bitmap.Height / bitmap.Scale;
            var mm = m;
            // Unrotated text at its raster scale lands on whole pixels, so it stays crisp.
            if (MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f && MathF.Abs(m.M11 - scale) < 1e-3f * scale && MathF.Abs(m.M22 - scale) < 1e-3f * scale)
            {
                var p = Vector2.Transform(new Vector2(left, top), m);
                mm.M31 += MathF.Round(p.X) - p.X;
                mm.M32 += MathF.Round(p.Y) - p.Y;
            }
            Quad(tex, mm, left, bottom, right, top, Uv.Full, col);
        }
        var layout = _textCache.GetLayout(value, style);
        foreach (var q in layout.Quads)
        {
            var sprite = _inlineSprites(q.Name);
            if (sprite is null) continue;
            var (qt, quv, _, _) = Resolve(sprite);
            float w = q.Rect.Width, h = q.Rect.Height;
            if (sprite.Width > 0 && sprite.Height > 0) h = w * sprite.Height / sprite.Width;
            float x0 = rect.X + q.Rect.X, y0 = rect.YMax - q.Rect.Bottom;
            Quad(qt, m, x0, y0, x0 + w, y0 + h, quv, col);
        }
    }

    private static TextColor? EffectColour(Shadow s, EColor graphic)
    {
        var c = s.EffectColor;
        if (s.UseGraphicAlpha) c = c with { A = c.A * graphic.A };
        return c.A <= 0.002f ? null : TextStyles.ToTextColor(c);
    }

    public void Dispose() => RL.UnloadShader(_shader);
}
