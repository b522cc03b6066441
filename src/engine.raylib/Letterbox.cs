using System.Numerics;

namespace Engine.Raylib;

/// <summary>Places the fixed-aspect game area inside a window of any shape.</summary>
public static class Letterbox
{
    /// <summary>Portrait 9:16, the game's shape.</summary>
    public const float GameAspect = 9f / 16f;

    /// <summary>
    /// The largest rectangle of width/height <paramref name="aspect"/> centred in the window, in
    /// whole pixels with the origin at the window's top-left. Degenerate windows give a 1 × 1 area.
    /// </summary>
    public static (int X, int Y, int Width, int Height) Compute(int windowWidth, int windowHeight, float aspect = GameAspect)
    {
        if (!float.IsFinite(aspect) || aspect <= 0) aspect = GameAspect;
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w = windowWidth, h = (int)MathF.Round(windowWidth / aspect);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = (int)MathF.Round(windowHeight * aspect);
        }
        w = Math.Clamp(w, 1, windowWidth);
        h = Math.Clamp(h, 1, windowHeight);
        return ((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>
    /// A window point (screen units, origin top-left, as the mouse reports it) in game-area pixels
    /// with the origin at the area's bottom-left. Screen units differ from framebuffer pixels on
    /// high-DPI displays.
    /// </summary>
    public static Vector2 WindowToGame(Vector2 window, (int Width, int Height) screen, (int Width, int Height) framebuffer,
        (int X, int Y, int Width, int Height) area)
    {
        float sx = framebuffer.Width / (float)Math.Max(1, screen.Width), sy = framebuffer.Height / (float)Math.Max(1, screen.Height);
        return new Vector2(window.X * sx - area.X, area.Height - (window.Y * sy - area.Y));
    }
}
