using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The game's view of the screen: the 9:16 game area in pixels (the window may be larger and
/// letterboxed), its density and the safe area. The window backend or the headless runner sets it.
/// </summary>
public static class Screen
{
    public static int Width { get; set; } = 540;
    public static int Height { get; set; } = 960;
    public static float Dpi { get; set; } = 96f;

    /// <summary>The area free of notches and system bars, in game-area pixels.</summary>
    public static Rect SafeArea { get; set; } = new(0, 0, 540, 960);

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        SafeArea = new Rect(0, 0, Width, Height);
    }
}
