using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>
/// An offscreen colour and depth target the 3D pass draws into at a lower resolution than the
/// window's, stretched over the game area afterwards (bilinear). Where the driver rasterises in
/// software, every pixel costs processor time; the UI is still drawn at the window's resolution,
/// so text stays crisp.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RenderTexture2D _target;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Binds the target at <paramref name="width"/> × <paramref name="height"/> (reallocating on change); false if it cannot be made.</summary>
    public bool Begin(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        if (_target.Id == 0 || width != Width || height != Height)
        {
            Release();
            _target = RL.LoadRenderTexture(width, height);
            if (_target.Id == 0 || !RL.IsRenderTextureValid(_target))
            {
                Release();
                return false;
            }
            RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Width = width;
            Height = height;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_target.Id);
        return true;
    }

    /// <summary>Back to the window's framebuffer, then the picture stretched over <paramref name="area"/> (window pixels, origin top-left).</summary>
    public void End((int X, int Y, int Width, int Height) area, int framebufferWidth, int framebufferHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        PixelSpace.Use(framebufferWidth, framebufferHeight);
        float x0 = area.X, x1 = area.X + area.Width, y0 = framebufferHeight - area.Y - area.Height, y1 = framebufferHeight - area.Y;
        // Opaque: the scene covers its whole area, so nothing needs blending underneath it.
        PixelSpace.DrawOpaque(_target.Texture.Id, x0, y0, x1, y1);
    }

    private void Release()
    {
        if (_target.Id != 0) RL.UnloadRenderTexture(_target);
        _target = default;
        Width = Height = 0;
    }

    public void Dispose() => Release();
}
