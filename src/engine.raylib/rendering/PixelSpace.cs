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

    /// <summary>
    /// Draws texture <paramref name="textureId"/> whole over the pixels (x0, y0)-(x1, y1) of pixel
    /// space, replacing what is there (opaque: no blending underneath).
    /// </summary>
    public static void DrawOpaque(uint textureId, float x0, float y0, float x1, float y1)
    {
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Both the texture and pixel space have their origin at the bottom left.
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(x1, y0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(x1, y1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }
}
