using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Tumblewise;

/// <summary>
/// Scales the level's background to the screen's shape, so that screens wider or narrower than
/// 9:16 still see it edge to edge: 1 at 9:16, up to 1 + <see cref="wMax"/> at 3:4, and growing
/// with <see cref="hMax"/> on taller screens.
/// </summary>
public sealed class BgAdaptation : Behaviour
{
    /// <summary>The portrait shape the background is drawn for (9:16).</summary>
    public const float DesignRatio = 0.5625f;

    /// <summary>The background to scale.</summary>
    public GameObject? game;

    public float hMax = 0.18f;
    public float wMax = 0.4f;

    protected override void Start() => S();

    public void S()
    {
        if (game is null) return;
        float scale = ScaleFor(Screen.Width, Screen.Height, hMax, wMax);
        game.Transform.LocalScale = new Vector3(scale);
    }

    /// <summary>The uniform scale for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static float ScaleFor(int width, int height, float hMax = 0.18f, float wMax = 0.4f)
    {
        if (width <= 0 || height <= 0) return 1f;
        float d = DesignRatio - width / (float)height;
        float s = d < 0 ? d * (wMax / -0.1875f) : d * 0.4f + d * (hMax / 0.101f);
        return 1f + s;
    }
}
