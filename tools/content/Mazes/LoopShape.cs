using System.Numerics;

namespace Tumblewise.Content.Mazes;

/// <summary>
/// A closed wall around the maze centre: a circle, or a regular polygon whose sides lie
/// <see cref="Apothem"/> from the centre (so nested loops keep an even channel width).
/// Angles are in degrees, counter-clockwise from +x.
/// </summary>
public sealed class LoopShape
{
    public LoopShape(int sides, float apothem, float rotationDeg = 0f)
    {
        Sides = sides >= 3 ? sides : 0;
        Apothem = apothem;
        RotationDeg = rotationDeg;
    }

    /// <summary>0 for a circle.</summary>
    public int Sides { get; }

    /// <summary>Radius of a circle; distance to the sides of a polygon.</summary>
    public float Apothem { get; }

    /// <summary>Direction of the normal of the first side.</summary>
    public float RotationDeg { get; }

    public bool IsCircle => Sides == 0;

    public float RadiusAt(float angleDeg)
    {
        if (IsCircle) return Apothem;
        float step = 360f / Sides;
        float d = Angles.Wrap180(angleDeg - RotationDeg);
        d = Angles.Wrap180(d - step * MathF.Round(d / step));
        return Apothem / MathF.Cos(d * MathF.PI / 180f);
    }

    public Vector2 PointAt(float angleDeg) => Angles.Unit(angleDeg) * RadiusAt(angleDeg);

    /// <summary>Corners of a polygon (empty for a circle), by angle.</summary>
    public IEnumerable<float> CornerAngles()
    {
        if (IsCircle) yield break;
        float step = 360f / Sides;
        for (int k = 0; k < Sides; k++) yield return Angles.Wrap360(RotationDeg + step / 2 + k * step);
    }

    /// <summary>Tangent direction (counter-clockwise) of the outline at an angle.</summary>
    public float TangentDeg(float angleDeg)
    {
        if (IsCircle) return angleDeg + 90f;
        float step = 360f / Sides;
        float k = MathF.Round(Angles.Wrap180(angleDeg - RotationDeg) / step);
        return RotationDeg + k * step + 90f;
    }

    /// <summary>The outline as a polygon (corners kept exact), for tests of which balls are inside.</summary>
    public List<Vector2> Outline(int circleSegments = 64)
    {
        var pts = new List<Vector2>();
        if (IsCircle)
        {
            for (int i = 0; i < circleSegments; i++) pts.Add(PointAt(i * 360f / circleSegments));
        }
        else
        {
            foreach (float a in CornerAngles().Order()) pts.Add(PointAt(a));
        }
        return pts;
    }

    /// <summary>Half the angle a stretch of <paramref name="length"/> along the outline covers at an angle.</summary>
    public float HalfAngleFor(float angleDeg, float length)
    {
        // Along a polygon side the outline runs obliquely to the radius; this is close enough for gaps.
        float r = RadiusAt(angleDeg);
        float slant = IsCircle ? 1f : Apothem / r;
        return length / 2f / r * slant * 180f / MathF.PI;
    }
}
