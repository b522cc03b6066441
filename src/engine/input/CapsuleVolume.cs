using System.Numerics;

namespace Engine.Input;

/// <summary>
/// A capsule pointer volume: a cylinder of <see cref="Radius"/> with hemispherical caps,
/// <see cref="Height"/> long overall (caps included), along <see cref="Direction"/>, in local units.
/// </summary>
public sealed class CapsuleVolume : PointerVolume
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;
    public CapsuleDirection Direction = CapsuleDirection.Y;

    protected override bool LocalRaycast(Vector3 origin, Vector3 dir, out float t)
    {
        float r = Math.Abs(Radius);
        var axis = Direction switch { CapsuleDirection.X => Vector3.UnitX, CapsuleDirection.Z => Vector3.UnitZ, _ => Vector3.UnitY };
        float halfSegment = Math.Max(0f, Math.Abs(Height) * 0.5f - r);
        var a = Center - axis * halfSegment;
        var b = Center + axis * halfSegment;

        if (DistanceToSegmentSquared(origin, a, b) <= r * r) { t = 0; return true; }

        float best = float.PositiveInfinity;
        if (halfSegment > 0)
        {
            // The side: the infinite cylinder around the segment, kept where the hit projects onto it.
            var oa = origin - a;
            var dp = dir - Vector3.Dot(dir, axis) * axis;
            var op = oa - Vector3.Dot(oa, axis) * axis;
            if (SolveQuadratic(dp.LengthSquared(), 2f * Vector3.Dot(dp, op), op.LengthSquared() - r * r, out float c0, out _) && c0 >= 0)
            {
                float s = Vector3.Dot(origin + dir * c0 - a, axis);
                if (s >= 0 && s <= 2 * halfSegment) best = c0;
            }
        }
        foreach (var centre in halfSegment > 0 ? new[] { a, b } : new[] { a })
        {
            var oc = origin - centre;
            if (SolveQuadratic(dir.LengthSquared(), 2f * Vector3.Dot(dir, oc), oc.LengthSquared() - r * r, out float s0, out _) && s0 >= 0)
                best = Math.Min(best, s0);
        }
        t = float.IsPositiveInfinity(best) ? 0 : best;
        return !float.IsPositiveInfinity(best);
    }

    private static bool SolveQuadratic(float qa, float qb, float qc, out float t0, out float t1)
    {
        t0 = t1 = 0;
        if (qa < 1e-12f) return false;
        float disc = qb * qb - 4 * qa * qc;
        if (disc < 0) return false;
        float sq = MathF.Sqrt(disc);
        t0 = (-qb - sq) / (2 * qa);
        t1 = (-qb + sq) / (2 * qa);
        return true;
    }

    private static float DistanceToSegmentSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float u = len2 < 1e-12f ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.DistanceSquared(p, a + ab * u);
    }
}
