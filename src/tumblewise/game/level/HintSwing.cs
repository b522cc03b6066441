using System.Numerics;
using Engine.Core;

namespace Tumblewise;

/// <summary>
/// Moves its object round a circle (the start hint's hand showing the turning gesture). The object
/// starts at the top of its circle: where the template places it is that top, so the circle's centre
/// lies <see cref="radius"/> below it.
/// </summary>
public sealed class HintSwing : Behaviour
{
    public float radius = 2.2f;

    /// <summary>Turns a second; negative is clockwise as the camera sees it.</summary>
    public float turnsPerSecond = -0.35f;

    /// <summary>The circle's centre in the parent's space.</summary>
    public Vector3 center;

    protected override void Awake() => center = Transform.LocalPosition - new Vector3(0f, radius, 0f);

    protected override void Update()
    {
        float a = Engine.Time.Time.UnscaledTime * turnsPerSecond * MathF.PI * 2f + MathF.PI / 2f;
        Transform.LocalPosition = center + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
    }
}
