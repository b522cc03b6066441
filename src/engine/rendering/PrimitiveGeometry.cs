using System.Numerics;

namespace Engine.Rendering;

/// <summary>Builds the built-in shapes. UV origin is the bottom-left of the picture.</summary>
internal static class PrimitiveGeometry
{
    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            V.Add(p); N.Add(n); T.Add(uv);
            return V.Count - 1;
        }

        /// <summary>Adds a triangle facing its vertices' normals; zero-area triangles (poles) are skipped.</summary>
        public void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, N[a] + N[b] + N[c]) < 0) (b, c) = (c, b);
            I.Add(a); I.Add(b); I.Add(c);
        }

        public void QuadTris(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        public Mesh Build(string name) => new(name, V.ToArray(), I.ToArray(), N.ToArray(), T.ToArray());
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        ReadOnlySpan<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var up = MathF.Abs(n.Y) > 0.5f ? new Vector3(0, 0, -n.Y) : Vector3.UnitY;
            var right = Vector3.Cross(up, n);
            var c = n * h;
            var u = right * h;
            var v = up * h;
            int i0 = b.Add(c - u - v, n, new Vector2(0, 0));
            int i1 = b.Add(c + u - v, n, new Vector2(1, 0));
            int i2 = b.Add(c + u + v, n, new Vector2(1, 1));
            int i3 = b.Add(c - u + v, n, new Vector2(0, 1));
            b.QuadTris(i0, i1, i2, i3);
        }
        return b.Build("Box");
    }

    public static Mesh Sphere(float radius, int slices, int stacks)
    {
        slices = Math.Max(3, slices);
        stacks = Math.Max(2, stacks);
        var b = new Builder();
        for (int y = 0; y <= stacks; y++)
        {
            float phi = MathF.PI * y / stacks;
            for (int x = 0; x <= slices; x++)
            {
                float theta = 2 * MathF.PI * x / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * radius, n, new Vector2(1f - x / (float)slices, 1f - y / (float)stacks));
            }
        }
        Grid(b, 0, slices, stacks);
        return b.Build("Sphere");
    }

    public static Mesh Cylinder(float radius, float height, int slices)
    {
        slices = Math.Max(3, slices);
        var b = new Builder();
        float h = height * 0.5f;
        for (int row = 0; row < 2; row++)
        {
            float y = row == 0 ? h : -h;
            for (int x = 0; x <= slices; x++)
            {
                float theta = 2 * MathF.PI * x / slices;
                var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                b.Add(n * radius + new Vector3(0, y, 0), n, new Vector2(1f - x / (float)slices, row == 0 ? 1 : 0));
            }
        }
        Grid(b, 0, slices, 1);
        foreach (var sign in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = new Vector3(0, sign, 0);
            int centre = b.Add(new Vector3(0, sign * h, 0), n, new Vector2(0.5f, 0.5f));
            int first = b.V.Count;
            for (int x = 0; x <= slices; x++)
            {
                float theta = 2 * MathF.PI * x / slices;
                float cx = MathF.Cos(theta), cz = MathF.Sin(theta);
                b.Add(new Vector3(cx * radius, sign * h, cz * radius), n, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
            }
            for (int x = 0; x < slices; x++) b.Tri(centre, first + x, first + x + 1);
        }
        return b.Build("Cylinder");
    }

    public static Mesh Capsule(float radius, float height, int slices, int capStacks)
    {
        slices = Math.Max(3, slices);
        capStacks = Math.Max(1, capStacks);
        radius = Math.Max(0, radius);
        float half = Math.Max(0, height * 0.5f - radius);
        var b = new Builder();
        int rows = 0;
        for (int cap = 0; cap < 2; cap++)
        {
            for (int s = 0; s <= capStacks; s++)
            {
                float phi = MathF.PI * 0.5f * (cap + s / (float)capStacks);
                float offset = cap == 0 ? half : -half;
                for (int x = 0; x <= slices; x++)
                {
                    float theta = 2 * MathF.PI * x / slices;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    var p = n * radius + new Vector3(0, offset, 0);
                    float v = height > 0 ? 0.5f + p.Y / height : 0.5f;
                    b.Add(p, n, new Vector2(1f - x / (float)slices, v));
                }
                rows++;
            }
        }
        Grid(b, 0, slices, rows - 1);
        return b.Build("Capsule");
    }

    public static Mesh Plane(float width, float depth)
    {
        var b = new Builder();
        float w = width * 0.5f, d = depth * 0.5f;
        var n = Vector3.UnitY;
        int i0 = b.Add(new Vector3(-w, 0, -d), n, new Vector2(0, 0));
        int i1 = b.Add(new Vector3(w, 0, -d), n, new Vector2(1, 0));
        int i2 = b.Add(new Vector3(w, 0, d), n, new Vector2(1, 1));
        int i3 = b.Add(new Vector3(-w, 0, d), n, new Vector2(0, 1));
        b.QuadTris(i0, i1, i2, i3);
        return b.Build("Plane");
    }

    public static Mesh Quad(float width, float height)
    {
        var b = new Builder();
        float w = width * 0.5f, h = height * 0.5f;
        var n = -Vector3.UnitZ;
        // Read from −Z, where the camera shows +X to the right.
        int i0 = b.Add(new Vector3(-w, -h, 0), n, new Vector2(0, 0));
        int i1 = b.Add(new Vector3(w, -h, 0), n, new Vector2(1, 0));
        int i2 = b.Add(new Vector3(w, h, 0), n, new Vector2(1, 1));
        int i3 = b.Add(new Vector3(-w, h, 0), n, new Vector2(0, 1));
        b.QuadTris(i0, i1, i2, i3);
        return b.Build("Quad");
    }

    /// <summary>Triangulates rows of (slices + 1) vertices starting at <paramref name="first"/>.</summary>
    private static void Grid(Builder b, int first, int slices, int bands)
    {
        int stride = slices + 1;
        for (int y = 0; y < bands; y++)
            for (int x = 0; x < slices; x++)
            {
                int a = first + y * stride + x;
                b.QuadTris(a, a + 1, a + 1 + stride, a + stride);
            }
    }
}
