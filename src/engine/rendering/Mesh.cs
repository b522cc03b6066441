using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Triangle geometry in the object's local space: positions, normals, texture coordinates,
/// optional per-vertex colours and indices (three per triangle, counter-clockwise seen from the
/// front). Meshes are shared by reference; after changing the arrays call <see cref="MarkChanged"/>
/// so the renderer uploads them again.
/// </summary>
public sealed class Mesh
{
    private static readonly WorldLocal<Dictionary<MeshPrimitive, Mesh>> Primitives = new(() => new Dictionary<MeshPrimitive, Mesh>());
    private static readonly object PrimitiveGate = new();

    public string Name = "Mesh";
    public Vector3[] Vertices = [];
    public Vector3[] Normals = [];
    public Vector2[] Uvs = [];
    public Color[]? Colors;
    public int[] Indices = [];

    /// <summary>Set for the shared built-in shapes, which must not be edited.</summary>
    public MeshPrimitive Primitive { get; private set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads when it moves.</summary>
    public int Version { get; private set; }

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    public int TriangleCount => Indices.Length / 3;

    public Mesh() { }

    public Mesh(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        Name = name;
        Vertices = vertices ?? [];
        Indices = indices ?? [];
        Normals = normals ?? [];
        Uvs = uvs ?? [];
        Colors = colors;
        if (Normals.Length != Vertices.Length) RecalculateNormals();
        MarkChanged();
    }

    /// <summary>
    /// Checks the arrays, recomputes the bounds and bumps <see cref="Version"/>. Indices outside the
    /// vertex range and a trailing partial triangle are dropped (logged) rather than reaching the GPU.
    /// </summary>
    public void MarkChanged()
    {
        Vertices ??= [];
        Indices ??= [];
        Normals ??= [];
        Uvs ??= [];
        if (Indices.Length % 3 != 0 || Array.Exists(Indices, i => (uint)i >= (uint)Vertices.Length))
        {
            Diagnostics.Log.Warning("Rendering", $"mesh {Name}: indices out of range or not whole triangles; bad triangles dropped");
            var kept = new List<int>(Indices.Length);
            for (int t = 0; t + 2 < Indices.Length; t += 3)
            {
                int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
                if ((uint)a < (uint)Vertices.Length && (uint)b < (uint)Vertices.Length && (uint)c < (uint)Vertices.Length)
                    kept.AddRange([a, b, c]);
            }
            Indices = kept.ToArray();
        }
        if (Normals.Length != Vertices.Length) RecalculateNormals();
        if (Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
        }
        else
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            BoundsMin = min;
            BoundsMax = max;
        }
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int t = 0; t + 2 < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>The shared instance of a built-in shape; null for <see cref="MeshPrimitive.None"/>.</summary>
    public static Mesh? GetPrimitive(MeshPrimitive kind)
    {
        if (kind == MeshPrimitive.None) return null;
        lock (PrimitiveGate)
        {
            if (Primitives.Value.TryGetValue(kind, out var m)) return m;
            m = kind switch
            {
                MeshPrimitive.Box => CreateBox(Vector3.One),
                MeshPrimitive.Sphere => CreateSphere(0.5f, 24, 16),
                MeshPrimitive.Cylinder => CreateCylinder(0.5f, 2f, 24),
                MeshPrimitive.Capsule => CreateCapsule(0.5f, 2f, 24, 8),
                MeshPrimitive.Plane => CreatePlane(10f, 10f),
                MeshPrimitive.Quad => CreateQuad(1f, 1f),
                _ => throw new ArgumentOutOfRangeException(nameof(kind)),
            };
            m.Primitive = kind;
            m.Name = kind.ToString();
            Primitives.Value[kind] = m;
            return m;
        }
    }

    public static Mesh CreateBox(Vector3 size) => PrimitiveGeometry.Box(size);

    public static Mesh CreateSphere(float radius, int slices = 12, int stacks = 8) => PrimitiveGeometry.Sphere(radius, slices, stacks);

    public static Mesh CreateCylinder(float radius, float height, int slices = 24) => PrimitiveGeometry.Cylinder(radius, height, slices);

    public static Mesh CreateCapsule(float radius, float height, int slices = 24, int capStacks = 8) =>
        PrimitiveGeometry.Capsule(radius, height, slices, capStacks);

    public static Mesh CreatePlane(float width, float depth) => PrimitiveGeometry.Plane(width, depth);

    public static Mesh CreateQuad(float width, float height) => PrimitiveGeometry.Quad(width, height);

    public override string ToString() => $"Mesh({Name}, {Vertices.Length} vertices, {TriangleCount} triangles)";
}
