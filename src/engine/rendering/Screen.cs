using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The game's view of the screen: the 9:16 game area in pixels (the window may be larger and
/// letterboxed), its density and the safe area. The window backend or the headless runner sets it.
/// </summary>
public static class Screen
{
    public static int Width { get => s_width.Value; set => s_width.Value = value; }
    private static readonly WorldLocal<int> s_width = new(() => 540);
    public static int Height { get => s_height.Value; set => s_height.Value = value; }
    private static readonly WorldLocal<int> s_height = new(() => 960);
    public static float Dpi { get => s_dpi.Value; set => s_dpi.Value = value; }
    private static readonly WorldLocal<float> s_dpi = new(() => 96f);

    /// <summary>The area free of notches and system bars, in game-area pixels.</summary>
    public static Rect SafeArea { get => s_safeArea.Value; set => s_safeArea.Value = value; }
    private static readonly WorldLocal<Rect> s_safeArea = new(() => new Rect(0, 0, 540, 960));

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        SafeArea = new Rect(0, 0, Width, Height);
    }
}
