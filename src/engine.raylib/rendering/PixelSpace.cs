using Raylib_cs;

namespace Engine.Raylib.Rendering;

/// <summary>The whole framebuffer as the drawing space, one unit a pixel, origin at the bottom left (GL's way).</summary>
internal static class PixelSpace
{
    public static void Use(int framebufferWidth, int framebufferHeight)
    {
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, framebufferWidth, 0, framebufferHeight, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
