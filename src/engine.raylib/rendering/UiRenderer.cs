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

    /// <summary>Graphics drawn last frame (drawn anew, not taken from a kept picture).</summary>
    public int Graphics { get; private set; }

    /// <summary>Canvases whose kept picture was put on screen last frame instead of drawing their graphics.</summary>
    public int CanvasesKept { get; private set; }

    /// <summary>Canvases drawn directly last frame.</summary>
    public int CanvasesDirect { get; private set; }

    /// <summary>Canvases drawn into their kept picture last frame.</summary>
    public int CanvasesRedrawn { get; private set; }

    /// <summary>
    /// Draws the draw list into the bound framebuffer. With <paramref name="keep"/>, each canvas
    /// (a root canvas or a nested one with its own sorting) that looked the same as in the frame
    /// before is drawn once into a picture of its own and that picture is put on screen while its
    /// look (<see cref="UILook"/>) stays; a canvas that changes every frame (an animation) is drawn
    /// directly, as without.
    /// </summary>
    public void Draw(World world, SceneSnapshot scene, (int X, int Y, int Width, int Height) area, int fbWidth, int fbHeight, bool keep = false)
    {
        Graphics = 0;
        CanvasesKept = CanvasesRedrawn = CanvasesDirect = 0;
        _frame++;
        if (scene.Canvases.Count == 0) { DropUnseenLayers(); return; }
        UIDrawList.Build(world, _items);
        if (_items.Count == 0) { DropUnseenLayers(); return; }
        Rlgl.DrawRenderBatchActive();
        PixelSpace.Use(fbWidth, fbHeight);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();

        // One run of the list per canvas with its own sorting, with the look it has this frame.
        _runs.Clear();
        for (int i = 0; i < _items.Count;)
        {
            int j = i + 1;
            var canvas = _items[i].SortingCanvas;
            while (j < _items.Count && ReferenceEquals(_items[j].SortingCanvas, canvas)) j++;
            ulong look = 0;
            bool changed = true;
            if (keep)
            {
                look = LookOf(i, j, area, fbWidth, fbHeight);
                changed = !_looks.TryGetValue(canvas, out var last) || last.Look != look;
                _looks[canvas] = (look, _frame);
            }
            _runs.Add((i, j, look, changed));
            i = j;
        }
        // Canvases that changed this frame are drawn directly; each stretch of unchanged ones
        // between them shares one kept picture, drawn again when one of them changes.
        for (int r = 0; r < _runs.Count;)
        {
            var run = _runs[r];
            if (run.Changed)
            {
                DrawItems(run.From, run.To, area, fbHeight);
                CanvasesDirect++;
                r++;
                continue;
            }
            int e = r + 1;
            ulong look = run.Look;
            while (e < _runs.Count && !_runs[e].Changed) look = UILook.Mix(look, _runs[e++].Look);
            DrawKept(_items[run.From].SortingCanvas, run.From, _runs[e - 1].To, look, area, fbWidth, fbHeight, e - r);
            r = e;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        DropUnseenLayers();
    }

    /// <summary>Items <paramref name="from"/> to <paramref name="to"/> of the draw list, drawn into the bound framebuffer.</summary>
    private void DrawItems(int from, int to, (int X, int Y, int Width, int Height) area, int fbHeight)
    {
        var areaClip = (X: area.X, Y: fbHeight - area.Y - area.Height, W: area.Width, H: area.Height);
        var clip = areaClip;
        ApplyClip(clip);
        var offset = Matrix3x2.CreateTranslation(area.X, fbHeight - area.Y - area.Height);
        Canvas? root = null;
        for (int k = from; k < to; k++)
        {
            var item = _items[k];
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
            s_bounds = (float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
            try { DrawGraphic(g, rt, rt.CanvasMatrix() * _toWindow); }
            catch (Exception e) { Diagnostics.Log.Exception("Render", e, $"drawing {g.GameObject.Name}"); }
            if (_tiles is not null) MarkTiles(clip);
        }
    }

    // ---- kept canvas pictures -----------------------------------------------------------------

    private const int Tile = 32;

    /// <summary>A canvas's kept picture: where it is drawn, which tiles hold anything, and the look it shows.</summary>
    private sealed class Layer
    {
        public RenderTexture2D Target;
        public bool[] Tiles = [];
        public int Columns, Rows;
        public ulong Look;
        public long Seen;
        public bool Valid;
    }

    private readonly Dictionary<Canvas, Layer> _layers = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Canvas, (ulong Look, long Seen)> _looks = new(ReferenceEqualityComparer.Instance);
    private readonly List<(int From, int To, ulong Look, bool Changed)> _runs = new();
    private long _frame;
    private bool[]? _tiles;
    private int _tileColumns;

    // The bounds of the vertices submitted for the graphic being drawn (window pixels).
    [ProcessWide("scratch of the one render thread, reset before each graphic it draws")]
    private static (float X0, float Y0, float X1, float Y1) s_bounds;

    /// <summary>The look of items <paramref name="from"/> to <paramref name="to"/> as drawn into this area and framebuffer.</summary>
    private ulong LookOf(int from, int to, (int X, int Y, int Width, int Height) area, int fbWidth, int fbHeight)
    {
        var toScreen = _items[from].RootCanvas.CanvasToScreenMatrix;
        ulong look = UILook.Of(_items, from, to - from);
        look = UILook.Mix(UILook.Mix(UILook.Mix(UILook.Mix(look, toScreen.M11), toScreen.M22), toScreen.M31), toScreen.M32);
        look = UILook.Mix(UILook.Mix(look, (ulong)(uint)area.X << 32 | (uint)area.Y), (ulong)(uint)area.Width << 32 | (uint)area.Height);
        return UILook.Mix(look, (ulong)(uint)fbWidth << 32 | (uint)fbHeight);
    }

    /// <summary>Unchanged canvases (items <paramref name="from"/> to <paramref name="to"/>) from the picture kept under the first of them.</summary>
    private void DrawKept(Canvas first, int from, int to, ulong look, (int X, int Y, int Width, int Height) area, int fbWidth, int fbHeight, int canvases)
    {
        if (!_layers.TryGetValue(first, out var layer)) _layers[first] = layer = new Layer();
        layer.Seen = _frame;
        if ((!layer.Valid || layer.Look != look) && !Redraw(layer, from, to, area, fbWidth, fbHeight))
        {
            DrawItems(from, to, area, fbHeight);
            CanvasesDirect += canvases;
            return;
        }
        layer.Look = look;
        Composite(layer, fbWidth, fbHeight);
        CanvasesKept += canvases;
    }

    /// <summary>Draws the canvas into its picture (made or remade at the framebuffer's size) and notes the tiles it covers.</summary>
    private bool Redraw(Layer layer, int from, int to, (int X, int Y, int Width, int Height) area, int fbWidth, int fbHeight)
    {
        if (layer.Target.Id == 0 || layer.Target.Texture.Width != fbWidth || layer.Target.Texture.Height != fbHeight)
        {
            if (layer.Target.Id != 0) RL.UnloadRenderTexture(layer.Target);
            layer.Target = RL.LoadRenderTexture(fbWidth, fbHeight);
            if (!RL.IsRenderTextureValid(layer.Target))
            {
                layer.Target = default;
                return false;
            }
            layer.Columns = (fbWidth + Tile - 1) / Tile;
            layer.Rows = (fbHeight + Tile - 1) / Tile;
            layer.Tiles = new bool[layer.Columns * layer.Rows];
        }
        int bound = GlCaps.GetInteger(GlCaps.DrawFramebufferBinding);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(layer.Target.Id);
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
        Rlgl.DisableScissorTest();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Array.Clear(layer.Tiles);
        _tiles = layer.Tiles;
        _tileColumns = layer.Columns;
        try
        {
            DrawItems(from, to, area, fbHeight);
        }
        finally
        {
            _tiles = null;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Rlgl.EnableFramebuffer((uint)bound);
            if (bound == 0) Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, fbWidth, fbHeight);
            PixelSpace.Use(fbWidth, fbHeight);
        }
        layer.Valid = true;
        CanvasesRedrawn++;
        return true;
    }

    /// <summary>Marks the tiles under the last graphic's vertices (within the clip) as holding something.</summary>
    private void MarkTiles((int X, int Y, int W, int H) clip)
    {
        var b = s_bounds;
        if (!(b.X0 <= b.X1) || !(b.Y0 <= b.Y1)) return;
        int x0 = Math.Max(clip.X, (int)MathF.Floor(b.X0) - 1), y0 = Math.Max(clip.Y, (int)MathF.Floor(b.Y0) - 1);
        int x1 = Math.Min(clip.X + clip.W, (int)MathF.Ceiling(b.X1) + 1), y1 = Math.Min(clip.Y + clip.H, (int)MathF.Ceiling(b.Y1) + 1);
        if (x1 <= x0 || y1 <= y0) return;
        int rows = _tiles!.Length / _tileColumns;
        int c0 = Math.Max(0, x0 / Tile), c1 = Math.Min(_tileColumns - 1, (x1 - 1) / Tile);
        int r0 = Math.Max(0, y0 / Tile), r1 = Math.Min(rows - 1, (y1 - 1) / Tile);
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++) _tiles[r * _tileColumns + c] = true;
    }

    /// <summary>The kept picture over the bound framebuffer, premultiplied, one quad per run of covered tiles in a row.</summary>
    private static void Composite(Layer layer, int fbWidth, int fbHeight)
    {
        Rlgl.DisableScissorTest();
        Rlgl.SetTexture(layer.Target.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int r = 0; r < layer.Rows; r++)
        {
            int row = r * layer.Columns;
            for (int c = 0; c < layer.Columns; c++)
            {
                if (!layer.Tiles[row + c]) continue;
                int end = c;
                while (end + 1 < layer.Columns && layer.Tiles[row + end + 1]) end++;
                float x0 = c * Tile, x1 = Math.Min(fbWidth, (end + 1) * Tile), y0 = r * Tile, y1 = Math.Min(fbHeight, (r + 1) * Tile);
                float u0 = x0 / fbWidth, u1 = x1 / fbWidth, v0 = y0 / fbHeight, v1 = y1 / fbHeight;
                // The picture and pixel space both have their origin at the bottom left.
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
                c = end;
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    /// <summary>Frees the pictures of canvases not drawn for two seconds or so.</summary>
    private void DropUnseenLayers()
    {
        if (_frame % 120 != 0) return;
        List<Canvas>? gone = null;
        foreach (var (canvas, look) in _looks)
            if (_frame - look.Seen > 120) (gone ??= new()).Add(canvas);
        if (gone is not null) foreach (var canvas in gone) _looks.Remove(canvas);
        gone = null;
        foreach (var (canvas, layer) in _layers)
            if (_frame - layer.Seen > 120) (gone ??= new()).Add(canvas);
        if (gone is null) return;
        foreach (var canvas in gone)
        {
            if (_layers[canvas].Target.Id != 0) RL.UnloadRenderTexture(_layers[canvas].Target);
            _layers.Remove(canvas);
        }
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
        var b = s_bounds;
        s_bounds = (Math.Min(b.X0, p.X), Math.Min(b.Y0, p.Y), Math.Max(b.X1, p.X), Math.Max(b.Y1, p.Y));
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

    public void Dispose()
    {
        foreach (var layer in _layers.Values)
            if (layer.Target.Id != 0) RL.UnloadRenderTexture(layer.Target);
        _layers.Clear();
        RL.UnloadShader(_shader);
    }
}
