using System.Numerics;
using Engine.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>Conversions between the 3D scene (row-vector matrices) and the planar simulation.</summary>
internal static class PlanarMath
{
    public static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);
    public static Vector2 FromAether(AVector2 v) => new(v.X, v.Y);

    /// <summary>
    /// The matrix taking <paramref name="t"/>'s local coordinates into <paramref name="frame"/>'s
    /// (the whole chain of local matrices up to, not including, the frame). A null frame means world.
    /// </summary>
    public static Matrix4x4 ChainTo(Transform t, Transform? frame)
    {
        if (frame is null) return t.LocalToWorld;
        var m = t.LocalMatrix;
        for (var p = t.Parent; p is not null && p != frame; p = p.Parent) m *= p.LocalMatrix;
        return m;
    }

    /// <summary>Position, angle about z and the lengths of the x and y axes of a planar pose matrix.</summary>
    public static void Decompose(in Matrix4x4 m, out Vector3 position, out float angle, out Vector2 scale)
    {
        position = new Vector3(m.M41, m.M42, m.M43);
        angle = MathF.Atan2(m.M12, m.M11);
        scale = new Vector2(
            MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13),
            MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23));
    }

    /// <summary>The rotation part of a matrix that may carry scale.</summary>
    public static Quaternion RotationOf(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        float lx = x.Length(), ly = y.Length(), lz = z.Length();
        if (lx < 1e-12f || ly < 1e-12f || lz < 1e-12f) return Quaternion.Identity;
        x /= lx; y /= ly; z /= lz;
        var r = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(r));
    }

    /// <summary>Signed difference b - a of two angles in radians, in (-π, π].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % (2f * MathF.PI);
        if (d > MathF.PI) d -= 2f * MathF.PI;
        else if (d <= -MathF.PI) d += 2f * MathF.PI;
        return d;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
