using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Visual.Tests.Rendering;

public class PrimitiveMeshTests
{
    public static TheoryData<MeshPrimitive, Vector3, Vector3> Shapes => new()
    {
        { MeshPrimitive.Box, new(-0.5f), new(0.5f) },
        { MeshPrimitive.Sphere, new(-0.5f), new(0.5f) },
        { MeshPrimitive.Cylinder, new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f) },
        { MeshPrimitive.Capsule, new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f) },
        { MeshPrimitive.Plane, new(-5f, 0f, -5f), new(5f, 0f, 5f) },
        { MeshPrimitive.Quad, new(-0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Built_in_shapes_have_their_size_unit_normals_and_outward_faces(MeshPrimitive kind, Vector3 min, Vector3 max)
    {
        var mesh = Mesh.GetPrimitive(kind)!;
        Assert.Same(mesh, Mesh.GetPrimitive(kind));
        AssertNear(min, mesh.BoundsMin);
        AssertNear(max, mesh.BoundsMax);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uvs.Length);
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.True(mesh.TriangleCount > 0);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 0, "degenerate triangle");
            // Counter-clockwise seen from outside: the face normal agrees with the vertex normals.
            var n = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{kind} triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void Quad_faces_a_camera_looking_along_plus_z()
    {
        var quad = Mesh.GetPrimitive(MeshPrimitive.Quad)!;
        Assert.All(quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Bad_indices_are_dropped_and_normals_rebuilt()
    {
        var mesh = new Mesh("Broken", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2, 0, 1, 7, 2]);
        Assert.Equal([0, 1, 2], mesh.Indices);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n));
        int version = mesh.Version;
        mesh.MarkChanged();
        Assert.Equal(version + 1, mesh.Version);
    }

    [Fact]
    public void Renderers_sharing_a_material_follow_its_colour()
    {
        MaterialLibrary.Clear();
        var a = new MeshRenderer { Material = MaterialLibrary.Get("Maze0") };
        var b = new MeshRenderer { Material = MaterialLibrary.Get("Maze0") };
        MaterialLibrary.Get("Maze0").Color = new Color(0.9f, 0.8f, 0.7f);
        Assert.Equal(new Color(0.9f, 0.8f, 0.7f), a.SharedMaterial.Color);
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        var own = a.SharedMaterial.Clone("Private");
        own.Color = Color.Red;
        Assert.NotEqual(Color.Red, b.SharedMaterial.Color);
        MaterialLibrary.Clear();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
