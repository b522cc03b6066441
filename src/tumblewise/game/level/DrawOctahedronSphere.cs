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

    public static Mesh Create(int subdivisions, float radius)
    {
        int s = Math.Clamp(subdivisions, 0, 4);
        int r = 1 << s;
        var vertices = new Vector3[4 * r * r + 2 * r + 1];
        var triangles = new int[3 * (1 << (2 * s + 3))];
        int t = 0, v = 0, vBottom = 0;

        vertices[v++] = -Vector3.UnitY;
        for (int i = 1; i <= r; i++)
        {
            float progress = (float)i / r;
            Vector3 to;
            vertices[v++] = to = Vector3.Lerp(-Vector3.UnitY, Vector3.UnitZ, progress);
            for (int d = 0; d < 4; d++)
            {
                Vector3 from = to;
                to = Vector3.Lerp(-Vector3.UnitY, directions[d], progress);
                t = CreateLowerStrip(i, v, vBottom, t, triangles);
                v = CreateVertexLine(from, to, i, v, vertices);
                vBottom += i > 1 ? i - 1 : 1;
            }
            vBottom = v - 1 - i * 4;
        }
        for (int i = r - 1; i >= 1; i--)
        {
            float progress = (float)i / r;
            Vector3 to;
            vertices[v++] = to = Vector3.Lerp(Vector3.UnitY, Vector3.UnitZ, progress);
            for (int d = 0; d < 4; d++)
            {
                Vector3 from = to;
                to = Vector3.Lerp(Vector3.UnitY, directions[d], progress);
                t = CreateUpperStrip(i, v, vBottom, t, triangles);
                v = CreateVertexLine(from, to, i, v, vertices);
                vBottom += i + 1;
            }
            vBottom = v - 1 - i * 4;
        }
        triangles[t++] = vBottom;
        triangles[t++] = v;
        triangles[t++] = ++vBottom;
        triangles[t++] = vBottom;
        triangles[t++] = v;
        triangles[t++] = ++vBottom;
        triangles[t++] = vBottom;
        triangles[t++] = v;
        triangles[t++] = ++vBottom;
        triangles[t++] = vBottom;
        triangles[t++] = v;
        triangles[t] = ++vBottom;
        vertices[v] = Vector3.UnitY;

        var normals = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            normals[i] = Vector3.Normalize(vertices[i]);
            vertices[i] = normals[i] * radius;
        }
        return new Mesh("OctahedronSphere", vertices, triangles, normals);
    }

    private static int CreateVertexLine(Vector3 from, Vector3 to, int steps, int v, Vector3[] vertices)
    {
        for (int i = 1; i <= steps; i++) vertices[v++] = Vector3.Lerp(from, to, (float)i / steps);
        return v;
    }

    // Joins ring i − 1 to ring i along one side: 2i − 1 triangles.
    private static int CreateLowerStrip(int steps, int vTop, int vBottom, int t, int[] triangles)
    {
        for (int i = 1; i < steps; i++)
        {
            triangles[t++] = vBottom;
            triangles[t++] = vTop - 1;
            triangles[t++] = vTop;

            triangles[t++] = vBottom++;
            triangles[t++] = vTop++;
            triangles[t++] = vBottom;
        }
        triangles[t++] = vBottom;
        triangles[t++] = vTop - 1;
        triangles[t++] = vTop;
        return t;
    }

    // Joins the previous (larger) ring to ring i along one side: 2i + 1 triangles.
    private static int CreateUpperStrip(int steps, int vTop, int vBottom, int t, int[] triangles)
    {
        triangles[t++] = vBottom;
        triangles[t++] = vTop - 1;
        triangles[t++] = ++vBottom;
        for (int i = 1; i <= steps; i++)
        {
            triangles[t++] = vTop - 1;
            triangles[t++] = vTop;
            triangles[t++] = vBottom;

            triangles[t++] = vBottom;
            triangles[t++] = vTop++;
            triangles[t++] = ++vBottom;
        }
        return t;
    }
}
