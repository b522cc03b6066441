using System.Runtime.InteropServices;

namespace Engine.Raylib.Rendering;

/// <summary>glBlitFramebuffer through the Raylib library's own export (its C# binding declares it without arguments).</summary>
internal static partial class GlBlit
{
    public const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    public const int ColorBit = 0x4000, DepthBit = 0x100;

    /// <summary>Copies the rectangle (x0, y0)–(x1, y1) of the bound read framebuffer to the bound draw framebuffer, nearest texel.</summary>
    [LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    public static partial void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
