using Raylib_cs;

namespace Engine.Raylib;

/// <summary>The window's icon, from a PNG of the built content (the taskbar and the window switcher show it).</summary>
public static class WindowIcon
{
    /// <summary>Sets the icon of the open window; a missing or unreadable file leaves the default.</summary>
    public static void Set(string? pngPath)
    {
        if (pngPath is null || !File.Exists(pngPath)) return;
        var image = Raylib_cs.Raylib.LoadImage(pngPath);
        if (image.Width <= 0) return;
        // The window library wants 8-bit RGBA.
        Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib_cs.Raylib.SetWindowIcon(image);
        Raylib_cs.Raylib.UnloadImage(image);
    }
}
