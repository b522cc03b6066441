using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Resources;

namespace Engine.UI;

/// <summary>
/// Makes sprites from the content folder: "Sprites/coin" is Sprites/coin.png, its size read from the
/// PNG header (the pixels are the renderer's business), with an optional sidecar Sprites/coin.json
/// {"border": [left, bottom, right, top], "pivot": [x, y], "pixelsPerUnit": n}. An atlas is a folder
/// of such sprites, or a JSON file {"sprites": ["Sprites/a", ...]} naming them.
/// </summary>
public static class SpriteLoader
{
    private const string Channel = "Resources";

    /// <summary>Registers the sprite and atlas loaders on a resource store.</summary>
    public static void Register(ResourceStore store)
    {
        store.RegisterLoader<Sprite>(Load);
        store.RegisterLoader<SpriteAtlas>(LoadAtlas);
    }

    public static Sprite? Load(ResourceStore store, string path)
    {
        var png = store.ResolvePath(path, ".png");
        if (png is null) return null;
        var name = Path.GetFileNameWithoutExtension(png);
        var texturePath = path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? path[..^4] : path;
        return FromFile(png, name, texturePath);
    }

    /// <summary>A sprite for a PNG file on disk (with its sidecar beside it, if any); null when the file is not a readable PNG.</summary>
    public static Sprite? FromFile(string pngFile, string? name = null, string? texturePath = null)
    {
        if (!TryReadPngSize(pngFile, out int w, out int h))
        {
            Log.Warning(Channel, $"'{pngFile}' is not a PNG picture");
            return null;
        }
        var border = Vector4.Zero;
        Vector2? pivot = null;
        float ppu = 100f;
        var sidecar = Path.ChangeExtension(pngFile, ".json");
        if (File.Exists(sidecar))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(sidecar));
                var root = doc.RootElement;
                if (root.TryGetProperty("border", out var b) && b.ValueKind == JsonValueKind.Array && b.GetArrayLength() == 4)
                {
                    var a = b.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                    border = new Vector4(a[0], a[1], a[2], a[3]);
                }
                if (root.TryGetProperty("pivot", out var p) && p.ValueKind == JsonValueKind.Array && p.GetArrayLength() == 2)
                {
                    var a = p.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                    pivot = new Vector2(a[0], a[1]);
                }
                if (root.TryGetProperty("pixelsPerUnit", out var u) && u.ValueKind == JsonValueKind.Number) ppu = u.GetSingle();
            }
            catch (Exception e) when (e is JsonException or IOException or FormatException or InvalidOperationException)
            {
                Log.Warning(Channel, $"sprite sidecar '{sidecar}' is unreadable ({e.Message}); using no border");
            }
        }
        name ??= Path.GetFileNameWithoutExtension(pngFile);
        return new Sprite(name, texturePath ?? pngFile, w, h, border: border, pixelsPerUnit: ppu, pivot: pivot) { FilePath = pngFile };
    }

    public static SpriteAtlas? LoadAtlas(ResourceStore store, string path)
    {
        var name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        var sprites = new List<Sprite>();
        var listed = store.ListFolder(path);
        if (listed.Count > 0)
        {
            foreach (var entry in listed.Distinct())
            {
                if (store.ResolvePath(entry, ".png") is not { } file || !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) continue;
                if (FromFile(file, Path.GetFileNameWithoutExtension(file), entry) is { } s) sprites.Add(s);
            }
            return new SpriteAtlas(name, sprites);
        }
        var text = store.LoadText(path);
        if (text is null) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (!doc.RootElement.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Log.Warning(Channel, $"atlas '{path}' has no \"sprites\" list");
                return null;
            }
            foreach (var e in list.EnumerateArray())
                if (e.ValueKind == JsonValueKind.String && Load(store, e.GetString()!) is { } s) sprites.Add(s);
        }
        catch (JsonException e)
        {
            Log.Warning(Channel, $"atlas '{path}' is unreadable: {e.Message}");
            return null;
        }
        return new SpriteAtlas(name, sprites);
    }

    /// <summary>Width and height from a PNG's IHDR chunk; reads only the first 24 bytes.</summary>
    public static bool TryReadPngSize(string file, out int width, out int height)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[24];
        try
        {
            using var fs = File.OpenRead(file);
            if (fs.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        return TryReadPngSize(head, out width, out height);
    }

    public static bool TryReadPngSize(ReadOnlySpan<byte> head, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (head.Length < 24 || !head[..8].SequenceEqual(signature) || !head.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        uint w = BinaryPrimitives.ReadUInt32BigEndian(head.Slice(16, 4));
        uint h = BinaryPrimitives.ReadUInt32BigEndian(head.Slice(20, 4));
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) return false;
        width = (int)w;
        height = (int)h;
        return true;
    }
}
