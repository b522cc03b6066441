using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Tumblewise;

/// <summary>
/// Gives its renderer a sphere made from an octahedron subdivided <see cref="subdivisions"/> times
/// (at most 4) and projected onto the sphere: 4r² + 2r + 1 vertices and 8r² triangles for r = 2^s,
/// evenly spread, unlike a latitude-longitude sphere that crowds its poles.
/// </summary>
public sealed class DrawOctahedronSphere : Behaviour
{
    public Material? mat;
    public int subdivisions;
    public float radius = 1f;

    /// <summary>The four sideways directions, in the order the rings are walked.</summary>
    public static readonly Vector3[] directions = [-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitZ];

    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is not { } renderer) return;
        if (mat is not null) renderer.Material = mat;
        renderer.Mesh = Create(subdivisions, radius);
    }

    /// <summary>
    /// The mesh: vertex 0 is down, then the lower rings i = 1 … r and the upper rings r − 1 … 1,
    /// each starting at "forward" and walking the four <see cref="directions"/> (1 + 4i vertices,
    /// the first repeated at the end), then up. Neighbouring rings are joined side by side.
    /// </summary>
    public static Mesh Create(int subdivisions, float radius)
    {
        int s = Math.Clamp(subdivisions, 0, 4);
        int r = 1 << s;
        var vertices = new Vector3[4 * r * r + 2 * r + 1];
        var triangles = new int[3 * (1 << (2 * s + 3))];
        int v = 0, t = 0;

        vertices[v++] = -Vector3.UnitY;
        int inner = 0;
        for (int i = 1; i <= r; i++)
        {
            int ring = v;
            v = Ring(vertices, v, -Vector3.UnitY, (float)i / r, i);
            // Ring 0 is the single pole vertex: every side starts from it.
            for (int d = 0; d < 4; d++) t = Join(triangles, t, inner + (i - 1) * d, ring + i * d, i, flip: false);
            inner = ring;
        }
        int outer = inner;
        for (int i = r - 1; i >= 1; i--)
        {
            int ring = v;
            v = Ring(vertices, v, Vector3.UnitY, (float)i / r, i);
            for (int d = 0; d < 4; d++) t = Join(triangles, t, ring + i * d, outer + (i + 1) * d, i + 1, flip: true);
            outer = ring;
        }
        int top = v;
        vertices[v] = Vector3.UnitY;
        for (int d = 0; d < 4; d++) t = Join(triangles, t, top, outer + d, 1, flip: true, innerIsPole: true);

        var normals = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            normals[i] = Vector3.Normalize(vertices[i]);
            vertices[i] = normals[i] * radius;
        }
        return new Mesh("OctahedronSphere", vertices, triangles, normals);
    }

    /// <summary>Ring i of a half: "forward", then i points along each side towards the next direction.</summary>
    private static int Ring(Vector3[] vertices, int v, Vector3 pole, float progress, int i)
    {
        Vector3 corner = Vector3.Lerp(pole, Vector3.UnitZ, progress);
        vertices[v++] = corner;
        foreach (var direction in directions)
        {
            Vector3 next = Vector3.Lerp(pole, direction, progress);
            for (int k = 1; k <= i; k++) vertices[v++] = Vector3.Lerp(corner, next, (float)k / i);
            corner = next;
        }
        return v;
    }

    /// <summary>
    /// One side between an inner line of <paramref name="n"/> vertices (towards the pole) and the
    /// outer line of n + 1: 2n − 1 triangles. The upper half mirrors the lower, so it turns the other way.
    /// </summary>
    private static int Join(int[] triangles, int t, int a, int b, int n, bool flip, bool innerIsPole = false)
    {
        int A(int j) => innerIsPole ? a : a + j;
        for (int j = 0; j < n; j++)
        {
            t = Triangle(triangles, t, A(j), b + j, b + j + 1, flip);
            if (j < n - 1) t = Triangle(triangles, t, A(j), b + j + 1, A(j + 1), flip);
        }
        return t;
    }

    // (p, q, u) faces outwards in the lower half, as the engine's own meshes wind their front faces.
    private static int Triangle(int[] triangles, int t, int p, int q, int u, bool flip)
    {
        triangles[t++] = p;
        if (flip) { triangles[t++] = u; triangles[t++] = q; }
        else { triangles[t++] = q; triangles[t++] = u; }
        return t;
    }
}
