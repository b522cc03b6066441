using Engine.Diagnostics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Engine.Physics;

/// <summary>Builds library shapes from planar geometry, never degenerate (zero scale gives the minimum size).</summary>
internal static class ShapeFactory
{
    public static CircleShape Circle(Vector2 center, float radius, float density, float minSize)
    {
        CircleParts(center, radius, minSize, out float r, out var position);
        return new CircleShape(r, density) { Position = position };
    }

    /// <summary>The radius and centre <see cref="Circle"/> gives a circle, for changing one in place.</summary>
    public static void CircleParts(Vector2 center, float radius, float minSize, out float r, out AVector2 position)
    {
        r = float.IsFinite(radius) ? Math.Max(Math.Abs(radius), minSize) : minSize;
        position = PlanarMath.ToAether(Finite(center));
    }

    /// <summary>A parallelogram centred on <paramref name="center"/> with half-axes u and v.</summary>
    public static PolygonShape Parallelogram(Vector2 center, Vector2 u, Vector2 v, float density, float minSize)
    {
        float half = minSize * 0.5f;
        u = AtLeast(u, new Vector2(1, 0), half);
        v = AtLeast(v, new Vector2(-u.Y, u.X) / u.Length(), half);
        // Nearly parallel axes (a sheared zero scale) would make a sliver; square it up.
        float cross = u.X * v.Y - u.Y * v.X;
        if (Math.Abs(cross) < half * half)
        {
            var n = new Vector2(-u.Y, u.X) / u.Length();
            v = n * Math.Max(v.Length(), half);
        }
        center = Finite(center);
        var verts = new Vertices(4)
        {
            PlanarMath.ToAether(center - u - v),
            PlanarMath.ToAether(center + u - v),
            PlanarMath.ToAether(center + u + v),
            PlanarMath.ToAether(center - u + v),
        };
        verts.ForceCounterClockWise();
        return new PolygonShape(verts, density);
    }

    /// <summary>Convex pieces of an outline (concave outlines and many points are split).</summary>
    public static void Polygon(IReadOnlyList<Vector2> points, float density, float minSize, List<Shape> into, string owner)
    {
        var verts = Clean(points, closed: true);
        if (verts.Count < 3 || Math.Abs(verts.GetSignedArea()) < minSize * minSize * 0.25f)
        {
            if (verts.Count == 0) return;
            // Collapsed outline (zero scale): a small square where it was.
            var c = verts.Count >= 3 ? FromAether(verts.GetCentroid()) : FromAether(verts[0]);
            if (!PlanarMath.IsFinite(new Vector3(c, 0))) c = FromAether(verts[0]);
            into.Add(Parallelogram(c, new Vector2(minSize * 0.5f, 0), new Vector2(0, minSize * 0.5f), density, minSize));
            return;
        }
        verts.ForceCounterClockWise();
        if (verts.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && verts.IsConvex())
        {
            into.Add(new PolygonShape(verts, density));
            return;
        }
        List<Vertices> parts;
        try
        {
            parts = Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        }
        catch (Exception e)
        {
            Log.Warning("Physics", $"polygon of {owner} could not be split ({e.Message}); using its convex hull");
            parts = new List<Vertices> { verts };
        }
        foreach (var part in parts)
        {
            if (part.Count < 3 || Math.Abs(part.GetSignedArea()) < 1e-9f) continue;
            if (part.Count > nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
            {
                // Still too many corners: split into fans of triangles around the first corner.
                for (int i = 1; i + 1 < part.Count; i++)
                {
                    var tri = new Vertices(3) { part[0], part[i], part[i + 1] };
                    if (Math.Abs(tri.GetSignedArea()) < 1e-9f) continue;
                    tri.ForceCounterClockWise();
                    into.Add(new PolygonShape(tri, density));
                }
                continue;
            }
            part.ForceCounterClockWise();
            into.Add(new PolygonShape(part, density));
        }
    }

    /// <summary>An open or closed chain of segments (walls), or nothing when fewer than two distinct points.</summary>
    public static void Chain(IReadOnlyList<Vector2> points, bool loop, List<Shape> into)
    {
        var verts = Clean(points, loop);
        if (verts.Count < 2 || (loop && verts.Count < 3)) return;
        into.Add(new ChainShape(verts, loop));
    }

    private static Vertices Clean(IReadOnlyList<Vector2> points, bool closed)
    {
        float minSq = nkast.Aether.Physics2D.Settings.LinearSlop * nkast.Aether.Physics2D.Settings.LinearSlop;
        var verts = new Vertices(points.Count);
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            var a = PlanarMath.ToAether(p);
            if (verts.Count > 0 && DistSq(verts[^1], a) <= minSq) continue;
            verts.Add(a);
        }
        if (closed && verts.Count > 2 && DistSq(verts[0], verts[^1]) <= minSq) verts.RemoveAt(verts.Count - 1);
        return verts;
    }

    private static Vector2 AtLeast(Vector2 axis, Vector2 fallbackDir, float half)
    {
        float len = axis.Length();
        if (!float.IsFinite(len)) return fallbackDir * half;
        if (len >= half) return axis;
        return len > 1e-12f ? axis / len * half : fallbackDir * half;
    }

    private static Vector2 Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;

    private static Vector2 FromAether(AVector2 v) => new(v.X, v.Y);

    private static float DistSq(AVector2 a, AVector2 b) => (a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y);
}
