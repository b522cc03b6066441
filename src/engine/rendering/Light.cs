using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A light in the scene. The renderer uses the brightest active directional light and the
/// brightest active point light; ambient light comes from <see cref="RenderSettings"/>.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;

    /// <summary>Distance at which a point light has faded out.</summary>
    public float Range = 10f;
}
