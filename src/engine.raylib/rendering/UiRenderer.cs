using System.Numerics;
using Engine.Core;
using Engine.Text;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;
using RL = Raylib_cs.Raylib;
using EColor = Engine.Core.Color;
using RColor = Raylib_cs.Color;
using UiText = Engine.UI.Text;

namespace Engine.Raylib.Rendering;

/// <summary>
/// The UI pass: submits the engine's draw list (the order hit-testing walks backwards) and each
/// graphic's quads in window pixels with Y up. Masks clip through the scissor; grey and rounded
/// looks go through a small shader.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly TextureStore _textures;
    private readonly TextCache _textCache;
    private readonly TextTextures _textTextures;
    private readonly Func<string, Sprite?> _inlineSprites;
    private readonly Shader _shader;
    private readonly int _locGrey, _locRadius, _locCenter, _locHalf, _locAxisX, _locAxisY;
    private readonly List<UIDrawItem> _items = new();
    private readonly List<UIQuad> _quads = new();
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

    public void Draw(World world, SceneSnapshot scene, (int X, int Y, int Width, int Height) area, int fbWidth, int fbHeight)
    {
        Graphics = 0;
        if (scene.Canvases.Count == 0) return;
        UIDrawList.Build(world, _items);
        if (_items.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        PixelSpace.Use(fbWidth, fbHeight);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();

        var areaClip = (X: area.X, Y: fbHeight - area.Y - area.Height, W: area.Width, H: area.Height);
        var clip = areaClip;
        ApplyClip(clip);
        var offset = Matrix3x2.CreateTranslation(area.X, fbHeight - area.Y - area.Height);
        Canvas? root = null;
        foreach (var item in _items)
        {
            if (!item.Visible) continue;
            if (!ReferenceEquals(item.RootCanvas, root))
            {
                root = item.RootCanvas;
                _toWindow = root.CanvasToScreenMatrix * offset;
                _pixelsPerUnit = Math.Max(0.01f, root.ScaleFactor);
            }
            var want = item.ClipRect is { } c ? Intersect(areaClip, c, area.X, fbHeight - area.Y - area.Height) : areaClip;
            if (want.W <= 0 || want.H <= 0) continue;
            if (want != clip) ApplyClip(clip = want);
            var g = item.Graphic;
            var rt = g.GameObject.RectTransform!;
            try { DrawGraphic(g, rt, rt.CanvasMatrix() * _toWindow); }
            catch (Exception e) { Diagnostics.Log.Exception("Render", e, $"drawing {g.GameObject.Name}"); }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    // ---- clipping ---------------------------------------------------------------------------

    /// <summary>A mask's screen rectangle moved into the window and rounded to whole pixels, within the game area.</summary>
    private static (int X, int Y, int W, int H) Intersect((int X, int Y, int W, int H) area, Rect mask, int dx, int dy)
    {
        int x0 = Math.Max(area.X, (int)MathF.Round(mask.X + dx)), y0 = Math.Max(area.Y, (int)MathF.Round(mask.Y + dy));
        int x1 = Math.Min(area.X + area.W, (int)MathF.Round(mask.XMax + dx)), y1 = Math.Min(area.Y + area.H, (int)MathF.Round(mask.YMax + dy));
        return (x0, y0, x1 - x0, y1 - y0);
    }

    private static void ApplyClip((int X, int Y, int W, int H) c)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(c.X, c.Y, c.W, c.H);
    }

    // ---- graphics ---------------------------------------------------------------------------

    private void DrawGraphic(Graphic g, RectTransform rt, Matrix3x2 m)
    {
        Shadow? shadow = null;
        Outline? outline = null;
        var comps = g.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Enabled || b.IsDestroyed) continue;
            if (b is Outline o) outline ??= o;
            else if (b is Shadow s) shadow ??= s;
        }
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

    private (Texture2D Texture, UIUv Uv, float Tw, float Th) Resolve(Sprite? sprite)
    {
        if (sprite is not null && _textures.Get(sprite) is { } tex)
        {
            float tw = sprite.TextureWidth > 0 ? sprite.TextureWidth : tex.Width;
            float th = sprite.TextureHeight > 0 ? sprite.TextureHeight : tex.Height;
            return (tex, UIUv.OfPixels(sprite.Rect, tw, th), tw, th);
        }
        return (_textures.White, UIUv.Full, 1, 1);
    }

    private void DrawImage(Image img, Rect rect, Matrix3x2 m, EColor colour, Vector2 offset)
    {
        rect = rect with { X = rect.X + offset.X, Y = rect.Y + offset.Y };
        var (tex, uv, tw, th) = Resolve(img.Sprite);
        bool hasPicture = img.Sprite is not null && tex.Id != _textures.White.Id;
        _quads.Clear();
        UIImageGeometry.Build(img, rect, uv, tw, th, hasPicture, _quads);
        Submit(tex, m, SceneRenderer.Premultiply(colour), _quads);
    }

    private void DrawRaw(RawImage raw, Rect rect, Matrix3x2 m, EColor colour, Vector2 offset)
    {
        rect = rect with { X = rect.X + offset.X, Y = rect.Y + offset.Y };
        var tex = raw.Texture is { } s ? _textures.Get(s) ?? _textures.White : _textures.White;
        var u = raw.UVRect;
        // UVRect has V up from the bottom; t runs down from the top row.
        var uv = new UIUv(u.X, 1f - u.Y, u.XMax, 1f - u.YMax);
        Quad(tex, m, UIQuad.Rect(rect.X, rect.Y, rect.XMax, rect.YMax, uv), SceneRenderer.Premultiply(colour));
    }

    private static void Quad(Texture2D tex, Matrix3x2 m, UIQuad q, RColor col)
    {
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Corner(q.P0, q.T0, m); Corner(q.P1, q.T1, m); Corner(q.P2, q.T2, m); Corner(q.P3, q.T3, m);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Local-space quads through the matrix into window pixels, one texture and colour.</summary>
    private static void Submit(Texture2D tex, Matrix3x2 m, RColor col, List<UIQuad> quads)
    {
        if (quads.Count == 0) return;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        foreach (var q in quads) { Corner(q.P0, q.T0, m); Corner(q.P1, q.T1, m); Corner(q.P2, q.T2, m); Corner(q.P3, q.T3, m); }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector2 local, Vector2 uv, Matrix3x2 m)
    {
        var p = Vector2.Transform(local, m);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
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
            Quad(tex, mm, UIQuad.Rect(left, bottom, right, top, UIUv.Full), col);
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
            Quad(qt, m, UIQuad.Rect(x0, y0, x0 + w, y0 + h, quv), col);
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
