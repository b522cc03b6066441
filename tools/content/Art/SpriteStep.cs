using System.Text.Json;
using SkiaSharp;

namespace Tumblewise.Content;

/// <summary>
/// Draws every sprite into Sprites/&lt;name&gt;.png (an atlas sprite into its atlas folder) with a sidecar .json giving its size,
/// 9-slice border (left, bottom, right, top in pixels) and, for some, a pivot.
/// </summary>
internal sealed class SpriteStep : IContentStep
{
    public const string OutputFolder = "Sprites";

    public string Name => "sprites";

    public static IReadOnlyList<SpriteDef> Catalog() =>
    [
        .. UiSprites.All(),
        .. ItemSprites.All(),
        .. HintSprites.All(),
        .. HudSprites.All(),
        LogoSprite.Define(),
        .. RewardSprites.All(),
        .. FlagSprites.All(),
        .. PuzzleSprites.All(),
        .. ShopSprites.All(),
        .. AppIconSprites.All(),
        .. SceneSprites.All(),
    ];

    // Sprites are drawn from code alone, the same bytes every time: a process that builds more than
    // once (the content tests build many folders) draws each sprite once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> s_drawn = new(StringComparer.Ordinal);

    public string Run(StepContext context)
    {
        var sprites = Catalog();
        var images = new byte[sprites.Count][];
        // Each sprite is independent; order of drawing does not change the bytes.
        Parallel.For(0, sprites.Count, i => images[i] = s_drawn.GetOrAdd($"{sprites[i].Folder}/{sprites[i].Name}", _ => Render(sprites[i])));
        for (int i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            string origin = $"sprite '{sprite.Name}'";
            context.Add($"{sprite.Folder}/{sprite.Name}.png", images[i], origin);
            context.Add($"{sprite.Folder}/{sprite.Name}.json", Sidecar(sprite), origin);
        }
        if (ArtFonts.Bold is null)
            context.Warn("no bold system font found; the logo and the $ marks are drawn from shapes");
        return Plural.Of(sprites.Count, "sprite");
    }

    public static byte[] Render(SpriteDef sprite)
    {
        var info = new SKImageInfo(sprite.Width, sprite.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info)
            ?? throw new ContentException($"sprite '{sprite.Name}': could not create a {sprite.Width}x{sprite.Height} surface");
        // Pixels that the drawing leaves untouched must end up transparent.
        surface.Canvas.Clear(SKColors.Transparent);
        sprite.Draw(surface.Canvas);
        surface.Canvas.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new ContentException($"sprite '{sprite.Name}': PNG encoding failed");
        return data.ToArray();
    }

    internal static byte[] Sidecar(SpriteDef sprite)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so its block has to close before the newline is added and
        // the bytes are read; disposing it flushes but leaves the stream open.
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("width", sprite.Width);
            json.WriteNumber("height", sprite.Height);
            json.WriteStartArray("border");
            foreach (int b in sprite.Border)
                json.WriteNumberValue(b);
            json.WriteEndArray();
            // The pivot key is left out when none is set.
            if (sprite.Pivot is { } pivot)
            {
                json.WriteStartArray("pivot");
                foreach (float p in pivot)
                    json.WriteNumberValue(Math.Round(p, 4));
                json.WriteEndArray();
            }
            json.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
