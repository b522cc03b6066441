using Engine.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of rasterised texts, one per bitmap (the text cache hands out the same bitmap for
/// the same text and style, so a label is uploaded once per change). Textures unused for a few
/// seconds, or whose bitmap the cache dropped, are freed.
/// </summary>
internal sealed unsafe class TextTextures : IDisposable
{
    private const int EvictAfterFrames = 180;

    private sealed class Entry
    {
        public Texture2D Texture;
        public long LastUsed;
    }

    private readonly Dictionary<long, Entry> _entries = new();
    private readonly List<long> _dead = new();
    private readonly HashSet<long> _evicted = new();
    private readonly object _evictedGate = new();
    private readonly TextCache _cache;
    private long _frame;

    public TextTextures(TextCache cache)
    {
        _cache = cache;
        _cache.BitmapEvicted += OnEvicted;
    }

    public int Count => _entries.Count;

    /// <summary>Bytes uploaded since the last call (for diagnostics).</summary>
    public long UploadedBytes { get; private set; }

    public Texture2D? Get(RgbaBitmap bitmap, bool mipmaps)
    {
        if (bitmap.IsEmpty) return null;
        if (_entries.TryGetValue(bitmap.Id, out var e))
        {
            e.LastUsed = _frame;
            return e.Texture;
        }
        var px = new byte[bitmap.Pixels.Length];
        var src = bitmap.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = src[i + 3];
            px[i] = (byte)((src[i] * a + 127) / 255);
            px[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            px[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            px[i + 3] = (byte)a;
        }
        Texture2D tex;
        fixed (byte* p = px)
        {
            uint id = Rlgl.LoadTexture(p, bitmap.Width, bitmap.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            tex = new Texture2D { Id = id, Width = bitmap.Width, Height = bitmap.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        if (mipmaps)
        {
            RL.GenTextureMipmaps(ref tex);
            RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        UploadedBytes += px.Length;
        _entries[bitmap.Id] = new Entry { Texture = tex, LastUsed = _frame };
        return tex;
    }

    public void EndFrame()
    {
        _frame++;
        lock (_evictedGate)
        {
            foreach (var id in _evicted) Free(id);
            _evicted.Clear();
        }
        if (_frame % 60 != 0) return;
        foreach (var (id, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames) _dead.Add(id);
        foreach (var id in _dead) Free(id);
        _dead.Clear();
    }

    private void Free(long id)
    {
        if (!_entries.Remove(id, out var e)) return;
        RL.UnloadTexture(e.Texture);
    }

    // The cache may drop a bitmap on any thread; the texture is freed on the render thread.
    private void OnEvicted(RgbaBitmap bitmap)
    {
        lock (_evictedGate) _evicted.Add(bitmap.Id);
    }

    public void Dispose()
    {
        _cache.BitmapEvicted -= OnEvicted;
        foreach (var e in _entries.Values) RL.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
