using Engine.Diagnostics;
using Engine.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Textures loaded from the content folder once each, premultiplied (so filtering and blending
/// keep edges clean), mipmapped and clamped. A missing picture is reported once and then drawn as
/// a plain rectangle.
/// </summary>
internal sealed unsafe class TextureStore : IDisposable
{
    /// <summary>Cached on a sprite so the lookup by path happens once.</summary>
    private sealed class Handle
    {
        public TextureStore? Owner;
        public Texture2D? Texture;
    }

    private readonly Dictionary<string, Texture2D?> _byPath = new(StringComparer.Ordinal);
    private readonly Func<string, string?> _resolve;
    private bool _disposed;

    public TextureStore(Func<string, string?>? resolve)
    {
        _resolve = resolve ?? DefaultResolve;
        White = FromImage(RL.GenImageColor(4, 4, Raylib_cs.Color.White), mipmaps: false);
        var dot = RL.GenImageGradientRadial(64, 64, 0.72f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        SoftDot = FromImage(dot, mipmaps: true);
    }

    public Texture2D White { get; }

    /// <summary>A round dot with a soft rim, for particles.</summary>
    public Texture2D SoftDot { get; }

    public int Count => _byPath.Count;

    public Texture2D? Get(Sprite? sprite)
    {
        if (sprite is null) return null;
        if (sprite.RendererData is Handle h && ReferenceEquals(h.Owner, this)) return h.Texture;
        var path = !string.IsNullOrEmpty(sprite.FilePath) && File.Exists(sprite.FilePath) ? sprite.FilePath : sprite.TexturePath;
        if (string.IsNullOrEmpty(path)) return null;
        var tex = Get(path);
        sprite.RendererData = new Handle { Owner = this, Texture = tex };
        return tex;
    }

    public Texture2D? Get(string? path)
    {
        if (string.IsNullOrEmpty(path) || _disposed) return null;
        if (_byPath.TryGetValue(path, out var t)) return t;
        Texture2D? loaded = null;
        var file = File.Exists(path) ? path : _resolve(path);
        if (file is null)
        {
            Log.Warning("Render", $"texture '{path}' not found");
        }
        else
        {
            var image = RL.LoadImage(file);
            if (image.Data == null) Log.Warning("Render", $"texture '{file}' could not be read");
            else loaded = FromImage(image, mipmaps: true);
        }
        _byPath[path] = loaded;
        return loaded;
    }

    /// <summary>Uploads (and frees) an image, premultiplying its alpha.</summary>
    private static Texture2D FromImage(Image image, bool mipmaps)
    {
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.ImageAlphaPremultiply(ref image);
        var tex = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        if (mipmaps && tex.Width > 1 && tex.Height > 1)
        {
            RL.GenTextureMipmaps(ref tex);
            RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private static string? DefaultResolve(string path)
    {
        try
        {
            return Engine.Resources.Resources.Store.ResolvePath(path, ".png");
        }
        catch (Exception e)
        {
            Log.Exception("Render", e, $"resolving texture '{path}'");
            return null;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var t in _byPath.Values)
            if (t is { } tex) RL.UnloadTexture(tex);
        _byPath.Clear();
        RL.UnloadTexture(White);
        RL.UnloadTexture(SoftDot);
    }
}
