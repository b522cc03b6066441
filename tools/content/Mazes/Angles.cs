using System.Numerics;

namespace Tumblewise.Content.Mazes;

/// <summary>Degree helpers shared by the maze builders.</summary>
public static class Angles
{
    public static float Wrap360(float a)
    {
        a %= 360f;
        return a < 0 ? a + 360f : a;
    }

    public static float Wrap180(float a)
    {
        a = Wrap360(a);
        return a > 180f ? a - 360f : a;
    }

    public static Vector2 Unit(float deg) => new(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f));

    public static float Of(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;

    /// <summary>How far to go from <paramref name="from"/> to <paramref name="to"/> in a direction (+1 counter-clockwise), in (0, 360].</summary>
    public static float Travel(float from, float to, int dir)
    {
        float d = Wrap360((to - from) * dir);
        return d == 0 ? 360f : d;
    }

    /// <summary>
    /// The maze rotation that brings the local direction <paramref name="localDeg"/> to the bottom:
    /// the ball clump sits at local angle -90 - rotation.
    /// </summary>
    public static float RotationBringingDown(float localDeg) => -90f - localDeg;
}
