using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Offscreen colour and depth targets for a 3D pass that redraws only what moves: the still
/// picture (what has not changed, drawn when it does) and the frame (the still picture copied in,
/// then what moves drawn over it). Both have the same size and formats, so the copy is a plain
/// copy of the buffers, not a draw. The frame keeps what it showed: after the first whole copy
/// only the tiles that what moves covered last frame or covers now are copied in again (the
/// caller marks them with <see cref="Damage"/> before <see cref="BeginFrame"/>). The frame is then
/// put into the window's game area: copied where the sizes agree, stretched bilinearly where the
/// pass is smaller.
/// </summary>
internal sealed class SceneLayers : IDisposable
{
    private RenderTexture2D _still;
    private RenderTexture2D _smooth;
    private RenderTexture2D _frame;
    private Shader _fxaa;
    private int _locTexel = -1;
    private bool _fxaaTried;

    /// <summary>
    /// The still picture's edges are smoothed once, when it is drawn, by a fast approximate
    /// antialiasing pass (no multisampling on a software driver); what moves is drawn as it is.
    /// </summary>
    public bool Smooth { get; set; } = true;

    /// <summary>The still picture is drawn again every frame (to measure what a redraw costs).</summary>
    public bool AlwaysRedraw { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The still picture has been drawn since the targets were made.</summary>
    public bool HasStill { get; private set; }

    /// <summary>What the still picture shows, as the scene pass summed it up.</summary>
    public ulong StillKey { get; private set; }

    /// <summary>Times the still picture was drawn since the targets were made.</summary>
    public long StillDraws { get; private set; }

    /// <summary>Side of the square tiles the frame is copied in by.</summary>
    public const int Tile = 32;

    private bool[] _damage = [];
    private bool[] _lastDamage = [];
    private bool _damageAll, _lastDamageAll = true;
    private int _columns, _rows;
    private readonly List<(int X, int Y, int W, int H)> _copies = new();

    /// <summary>Frames that copied the still picture in whole (not only the tiles around what moves).</summary>
    public long WholeCopies { get; private set; }

    /// <summary>Forgets what will be drawn over the still picture this frame.</summary>
    public void ClearDamage()
    {
        Array.Clear(_damage);
        _damageAll = false;
    }

    /// <summary>
    /// Something drawn over the still picture this frame lies within <paramref name="radius"/>
    /// pixels of (<paramref name="x"/>, <paramref name="y"/>) (pixels of the pass, origin bottom-left);
    /// an endless or unknown extent covers everything.
    /// </summary>
    public void Damage(float x, float y, float radius)
    {
        if (_damageAll) return;
        // Some room for the filtering of pictures and for a bound measured at one depth.
        radius = radius * 1.05f + 2f;
        if (!float.IsFinite(x + y + radius) || _columns == 0)
        {
            _damageAll = true;
            return;
        }
        int c0 = (int)MathF.Floor((x - radius) / Tile), c1 = (int)MathF.Floor((x + radius) / Tile);
        int r0 = (int)MathF.Floor((y - radius) / Tile), r1 = (int)MathF.Floor((y + radius) / Tile);
        if (c1 < 0 || r1 < 0 || c0 >= _columns || r0 >= _rows) return;
        c0 = Math.Max(c0, 0); r0 = Math.Max(r0, 0);
        c1 = Math.Min(c1, _columns - 1); r1 = Math.Min(r1, _rows - 1);
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++) _damage[r * _columns + c] = true;
    }

    /// <summary>Makes both targets at <paramref name="width"/> × <paramref name="height"/> (again on a change of size); false if they cannot be made.</summary>
    public bool Ensure(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        if (_still.Id != 0 && _frame.Id != 0 && _smooth.Id != 0 && width == Width && height == Height) return true;
        Release();
        _still = RL.LoadRenderTexture(width, height);
        _smooth = RL.LoadRenderTexture(width, height);
        _frame = RL.LoadRenderTexture(width, height);
        if (!RL.IsRenderTextureValid(_still) || !RL.IsRenderTextureValid(_frame) || !RL.IsRenderTextureValid(_smooth))
        {
            Release();
            return false;
        }
        RL.SetTextureFilter(_frame.Texture, TextureFilter.Bilinear);
        RL.SetTextureFilter(_still.Texture, TextureFilter.Bilinear);
        Width = width;
        Height = height;
        _columns = (width + Tile - 1) / Tile;
        _rows = (height + Tile - 1) / Tile;
        _damage = new bool[_columns * _rows];
        _lastDamage = new bool[_columns * _rows];
        _lastDamageAll = true;
        return true;
    }

    /// <summary>Binds the still picture, cleared to opaque black, for drawing it again.</summary>
    public void BeginStill()
    {
        Bind(_still.Id);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
    }

    public void EndStill(ulong key)
    {
        Rlgl.DrawRenderBatchActive();
        Smoothed = Smooth && SmoothStill();
        // A new still picture: the frame takes it in whole.
        _lastDamageAll = true;
        StillKey = key;
        HasStill = true;
        StillDraws++;
    }

    /// <summary>The still picture's colour was smoothed the last time it was drawn.</summary>
    public bool Smoothed { get; private set; }

    /// <summary>The still picture's colour through the antialiasing pass into its smooth copy; false where the shader is missing.</summary>
    private bool SmoothStill()
    {
        if (!_fxaaTried)
        {
            _fxaaTried = true;
            _fxaa = RL.LoadShaderFromMemory(Shaders.UiVertex, Shaders.FxaaFragment);
            if (RL.IsShaderValid(_fxaa)) _locTexel = RL.GetShaderLocation(_fxaa, "texelSize");
            else
            {
                Diagnostics.Log.Warning("Render", "antialiasing shader unavailable; the scene is drawn without it");
                _fxaa = default;
            }
        }
        if (_fxaa.Id == 0) return false;
        Bind(_smooth.Id);
        PixelSpace.Use(Width, Height);
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        RL.BeginShaderMode(_fxaa);
        RL.SetShaderValue(_fxaa, _locTexel, new System.Numerics.Vector2(1f / Width, 1f / Height), ShaderUniformDataType.Vec2);
        Rlgl.SetTexture(_still.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, Height);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(Width, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(Width, Height);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        return true;
    }

    /// <summary>
    /// Binds the frame with the still picture's colour (smoothed where it was) and depth copied in:
    /// whole after a new still picture, otherwise only the tiles damaged last frame or this one.
    /// </summary>
    public void BeginFrame()
    {
        Rlgl.DrawRenderBatchActive();
        _copies.Clear();
        bool whole = _damageAll || _lastDamageAll || !CollectCopies();
        if (whole)
        {
            _copies.Clear();
            _copies.Add((0, 0, Width, Height));
            WholeCopies++;
        }
        Rlgl.BindFramebuffer(GlBlit.DrawFramebuffer, _frame.Id);
        Rlgl.BindFramebuffer(GlBlit.ReadFramebuffer, Smoothed ? _smooth.Id : _still.Id);
        foreach (var (x, y, w, h) in _copies) GlBlit.Blit(x, y, x + w, y + h, x, y, x + w, y + h, GlBlit.ColorBit);
        Rlgl.BindFramebuffer(GlBlit.ReadFramebuffer, _still.Id);
        foreach (var (x, y, w, h) in _copies) GlBlit.Blit(x, y, x + w, y + h, x, y, x + w, y + h, GlBlit.DepthBit);
        Bind(_frame.Id);
        (_damage, _lastDamage) = (_lastDamage, _damage);
        _lastDamageAll = _damageAll;
    }

    /// <summary>
    /// The rectangles covering the tiles damaged last frame or this one (runs of a row, joined
    /// with the same run of the row before); false when they cover so much that one whole copy costs less.
    /// </summary>
    private bool CollectCopies()
    {
        int damaged = 0;
        for (int i = 0; i < _damage.Length; i++) if (_damage[i] || _lastDamage[i]) damaged++;
        if (damaged * 2 > _damage.Length) return false;
        for (int r = 0; r < _rows; r++)
        {
            int row = r * _columns;
            for (int c = 0; c < _columns; c++)
            {
                if (!(_damage[row + c] || _lastDamage[row + c])) continue;
                int end = c;
                while (end + 1 < _columns && (_damage[row + end + 1] || _lastDamage[row + end + 1])) end++;
                int x = c * Tile, w = Math.Min(Width, (end + 1) * Tile) - x, y = r * Tile, h = Math.Min(Height, (r + 1) * Tile) - y;
                int k = 0;
                while (k < _copies.Count && !(_copies[k].X == x && _copies[k].W == w && _copies[k].Y + _copies[k].H == y)) k++;
                if (k < _copies.Count) _copies[k] = (x, _copies[k].Y, w, _copies[k].H + h);
                else _copies.Add((x, y, w, h));
                c = end;
            }
        }
        return true;
    }

    /// <summary>Back to the window, with the frame put over <paramref name="area"/> (window pixels, origin top-left).</summary>
    public void Present((int X, int Y, int Width, int Height) area, int framebufferWidth, int framebufferHeight)
    {
        Rlgl.DrawRenderBatchActive();
        int y0 = framebufferHeight - area.Y - area.Height;
        if (area.Width == Width && area.Height == Height)
        {
            Rlgl.BindFramebuffer(GlBlit.ReadFramebuffer, _frame.Id);
            Rlgl.BindFramebuffer(GlBlit.DrawFramebuffer, 0);
            GlBlit.Blit(0, 0, Width, Height, area.X, y0, area.X + Width, y0 + Height, GlBlit.ColorBit);
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
            return;
        }
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        PixelSpace.Use(framebufferWidth, framebufferHeight);
        float x0 = area.X, x1 = area.X + area.Width, fy0 = y0, fy1 = y0 + area.Height;
        // Opaque: the scene covers its whole area, so nothing needs blending underneath it.
        PixelSpace.DrawOpaque(_frame.Texture.Id, x0, fy0, x1, fy1);
    }

    private void Bind(uint id)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(id);
        Rlgl.Viewport(0, 0, Width, Height);
    }

    private void Release()
    {
        if (_still.Id != 0) RL.UnloadRenderTexture(_still);
        if (_smooth.Id != 0) RL.UnloadRenderTexture(_smooth);
        if (_frame.Id != 0) RL.UnloadRenderTexture(_frame);
        _still = _smooth = _frame = default;
        Width = Height = 0;
        HasStill = false;
    }

    public void Dispose()
    {
        Release();
        if (_fxaa.Id != 0) RL.UnloadShader(_fxaa);
        _fxaa = default;
    }
}
