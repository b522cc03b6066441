using System.Numerics;
using Engine.Core;

namespace Tumblewise;

/// <summary>The steering rule the maze and the wheel widgets share.</summary>
internal static class WheelMath
{
    /// <summary>Unsigned angle in degrees (0 to 180) between screen "up" and <paramref name="v"/>; 0 for a zero vector.</summary>
    public static float AngleFromUp(Vector2 v)
    {
        float len = v.Length();
        if (len < 1e-15f) return 0f;
        float cos = Math.Clamp(v.Y / len, -1f, 1f);
        return MathF.Acos(cos) * MathUtil.Rad2Deg;
    }

    /// <summary>
    /// The turn a pointer step adds: the change of its angle from "up", counted positive for a
    /// clockwise sweep on either side of the centre.
    /// </summary>
    public static float Turn(Vector2 pointer, Vector2 center, float angle, float lastAngle) =>
        pointer.X > center.X ? angle - lastAngle : -(angle - lastAngle);

    /// <summary>Distance from the centre within which the finger's angle is too unsteady to count (20 pixels, squared).</summary>
    public const float DeadZoneSquared = 400f;

    /// <summary>
    /// One pointer step of a wheel turned around <paramref name="center"/>: outside the dead zone the turn is added
    /// to <paramref name="wheelAngle"/>; the pointer's angle becomes <paramref name="lastAngle"/> either way.
    /// </summary>
    public static void Step(Vector2 pointer, Vector2 center, ref float wheelAngle, ref float lastAngle)
    {
        float a = AngleFromUp(pointer - center);
        if (Vector2.DistanceSquared(pointer, center) >= DeadZoneSquared)
            wheelAngle += Turn(pointer, center, a, lastAngle);
        lastAngle = a;
    }
}
