using Engine.Core;
using Engine.Rendering;

namespace Tumblewise;

/// <summary>The scene-wide light of the level: ambient from above and below, and the backdrop's gradient.</summary>
public sealed class RenderLook : Behaviour
{
    public Color ambient = RenderSettings.DefaultAmbient;
    public Color groundAmbient = RenderSettings.DefaultGroundAmbient;
    public float backgroundGradient = 0.18f;

    protected override void Awake()
    {
        RenderSettings.AmbientColor = ambient;
        RenderSettings.AmbientGroundColor = groundAmbient;
        RenderSettings.BackgroundGradient = backgroundGradient;
    }
}
