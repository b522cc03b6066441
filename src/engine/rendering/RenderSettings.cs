using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Scene-wide look: ambient light (a sky colour from above blending to a ground colour from
/// below, which keeps shapes readable without harsh shadows) and the background gradient.
/// </summary>
public static class RenderSettings
{
    public static readonly Color DefaultAmbient = new(0.55f, 0.58f, 0.66f);
    public static readonly Color DefaultGroundAmbient = new(0.36f, 0.33f, 0.32f);

    /// <summary>Ambient light reaching surfaces that face up.</summary>
    public static Color AmbientColor { get => s_ambientColor.Value; set => s_ambientColor.Value = value; }
    private static readonly WorldLocal<Color> s_ambientColor = new(() => DefaultAmbient);

    /// <summary>Ambient light reaching surfaces that face down.</summary>
    public static Color AmbientGroundColor { get => s_ambientGroundColor.Value; set => s_ambientGroundColor.Value = value; }
    private static readonly WorldLocal<Color> s_ambientGroundColor = new(() => DefaultGroundAmbient);

    /// <summary>
    /// How much the cleared background brightens towards the top and darkens towards the bottom
    /// around the camera's background colour (0 flat).
    /// </summary>
    public static float BackgroundGradient { get => s_backgroundGradient.Value; set => s_backgroundGradient.Value = value; }
    private static readonly WorldLocal<float> s_backgroundGradient = new(() => 0.18f);

    /// <summary>Light used when the scene has no active directional light; null for none.</summary>
    public static Color? FallbackLightColor { get => s_fallbackLightColor.Value; set => s_fallbackLightColor.Value = value; }
    private static readonly WorldLocal<Color?> s_fallbackLightColor = new(() => new Color(0.75f, 0.73f, 0.7f));

    public static void Reset()
    {
        AmbientColor = DefaultAmbient;
        AmbientGroundColor = DefaultGroundAmbient;
        BackgroundGradient = 0.18f;
        FallbackLightColor = new Color(0.75f, 0.73f, 0.7f);
    }
}
