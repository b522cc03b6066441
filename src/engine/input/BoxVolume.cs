using System.Numerics;

namespace Engine.Input;

/// <summary>A box pointer volume: <see cref="Center"/> and <see cref="Size"/> in local units.</summary>
public sealed class BoxVolume : PointerVolume
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    protected override bool LocalRaycast(Vector3 origin, Vector3 dir, out float t)
    {
        var half = Vector3.Abs(Size) * 0.5f;
        var min = Center - half;
        var max = Center + half;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = dir[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) { t = 0; return false; }
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tNear = Math.Max(tNear, t1);
            tFar = Math.Min(tFar, t2);
            if (tNear > tFar) { t = 0; return false; }
        }
        if (tFar < 0) { t = 0; return false; }
        t = Math.Max(0f, tNear);
        return true;
    }
}
