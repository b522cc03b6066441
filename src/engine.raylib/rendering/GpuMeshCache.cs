using Engine.Diagnostics;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;
using EMesh = Engine.Rendering.Mesh;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Engine meshes uploaded to the GPU, re-uploaded when their version moves and freed once unused
/// for a while. Raylib indexes with 16 bits, so larger meshes are uploaded unindexed.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public RMesh Mesh;
        public int Version;
        public long LastUsed;
        public bool Empty;
    }

    private readonly Dictionary<EMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EMesh> _dead = new();
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>The uploaded mesh, or false for a mesh without triangles.</summary>
    public bool TryGet(EMesh mesh, out RMesh gpu)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = int.MinValue };
            _entries[mesh] = e;
        }
        e.LastUsed = _frame;
        if (e.Version != mesh.Version)
        {
            if (!e.Empty && e.Mesh.VaoId != 0) RL.UnloadMesh(e.Mesh);
            e.Mesh = default;
            e.Empty = !Upload(mesh, out e.Mesh);
            e.Version = mesh.Version;
        }
        gpu = e.Mesh;
        return !e.Empty;
    }

    /// <summary>Advances the frame clock and frees meshes nobody drew for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (mesh, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames) _dead.Add(mesh);
        foreach (var mesh in _dead)
        {
            var e = _entries[mesh];
            if (!e.Empty && e.Mesh.VaoId != 0) RL.UnloadMesh(e.Mesh);
            _entries.Remove(mesh);
        }
        _dead.Clear();
    }

    private static bool Upload(EMesh src, out RMesh gpu)
    {
        gpu = default;
        var v = src.Vertices;
        var idx = src.Indices;
        if (v.Length == 0 || idx.Length < 3) return false;
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : idx.Length - idx.Length % 3;
        var n = src.Normals.Length == v.Length ? src.Normals : null;
        var uv = src.Uvs.Length == v.Length ? src.Uvs : null;
        var col = src.Colors is { } c && c.Length == v.Length ? c : null;

        var mesh = new RMesh
        {
            VertexCount = count,
            TriangleCount = (indexed ? idx.Length : count) / 3,
            Vertices = (float*)RL.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)RL.MemAlloc((uint)(count * 2 * sizeof(float))),
            Normals = (float*)RL.MemAlloc((uint)(count * 3 * sizeof(float))),
        };
        if (col is not null) mesh.Colors = (byte*)RL.MemAlloc((uint)(count * 4));
        for (int i = 0; i < count; i++)
        {
            int s = indexed ? i : idx[i];
            var p = v[s];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            var nn = n is null ? System.Numerics.Vector3.UnitY : n[s];
            mesh.Normals[i * 3] = nn.X; mesh.Normals[i * 3 + 1] = nn.Y; mesh.Normals[i * 3 + 2] = nn.Z;
            // Engine UVs start at the picture's bottom; GL rows of a loaded image start at its top.
            var t = uv is null ? System.Numerics.Vector2.Zero : uv[s];
            mesh.TexCoords[i * 2] = t.X; mesh.TexCoords[i * 2 + 1] = 1f - t.Y;
            if (col is not null)
            {
                var (r, g, b, a) = col[s].ToBytes();
                mesh.Colors[i * 4] = r; mesh.Colors[i * 4 + 1] = g; mesh.Colors[i * 4 + 2] = b; mesh.Colors[i * 4 + 3] = a;
            }
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)RL.MemAlloc((uint)(idx.Length * sizeof(ushort)));
            for (int i = 0; i < idx.Length; i++) mesh.Indices[i] = (ushort)idx[i];
        }
        else
        {
            Log.Debug("Render", $"mesh {src.Name} has {v.Length} vertices; uploaded unindexed");
        }
        RL.UploadMesh(ref mesh, false);
        gpu = mesh;
        return true;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (!e.Empty && e.Mesh.VaoId != 0) RL.UnloadMesh(e.Mesh);
        _entries.Clear();
    }
}
