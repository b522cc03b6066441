using SkiaSharp;

namespace Tumblewise.Content;

/// <summary>
/// One sprite: its pixel size, its 9-slice borders in pixels (left, bottom, right, top, all zero when the
/// sprite does not stretch), an optional pivot (0..1 from the bottom-left) and the code that draws it.
/// </summary>
internal sealed record SpriteDef(string Name, int Width, int Height, Action<SKCanvas> Draw)
{
    public int[] Border { get; init; } = [0, 0, 0, 0];

    public float[]? Pivot { get; init; }

    /// <summary>The output folder; an atlas the game looks sprites up in by name is a folder of its own.</summary>
    public string Folder { get; init; } = SpriteStep.OutputFolder;
}
