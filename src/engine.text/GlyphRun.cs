using SkiaSharp;

namespace Engine.Text;

/// <summary>
/// Glyphs of one line that share typeface, size and colour. Positions are the glyphs' baseline
/// origins in layout pixels (the layout box's top-left is 0,0; y grows downward).
/// </summary>
public sealed class GlyphRun
{
    internal GlyphRun(SKTypeface typeface, float fontSize, bool fakeBold, float skewX, TextColor color,
        ushort[] glyphs, SKPoint[] positions, int[] clusters, bool colour = false)
    {
        Colour = colour;
        Typeface = typeface;
        FontSize = fontSize;
        FakeBold = fakeBold;
        SkewX = skewX;
        Color = color;
        GlyphArray = glyphs;
        PositionArray = positions;
        ClusterArray = clusters;
    }

    public SKTypeface Typeface { get; }

    public float FontSize { get; }

    /// <summary>Bold was asked for but the face is regular: draw emboldened.</summary>
    public bool FakeBold { get; }

    /// <summary>Horizontal skew for synthetic italics (0 for upright).</summary>
    public float SkewX { get; }

    public TextColor Color { get; }

    /// <summary>Drawn from a colour font (emoji): the glyphs bring their own colours, so a tinted shadow or outline copy is not drawn.</summary>
    public bool Colour { get; }

    /// <summary>Glyph ids in the typeface; 0 is the "missing glyph" box.</summary>
    public IReadOnlyList<ushort> GlyphIds => GlyphArray;

    public IReadOnlyList<SKPoint> Positions => PositionArray;

    /// <summary>For each glyph, the index in <see cref="TextLayout.Text"/> of the first character it draws.</summary>
    public IReadOnlyList<int> Clusters => ClusterArray;

    internal ushort[] GlyphArray { get; }

    internal SKPoint[] PositionArray { get; }

    internal int[] ClusterArray { get; }

    /// <summary>A font set up the way this run is drawn and measured; the caller disposes it.</summary>
    public SKFont CreateFont() => TextLayoutBuilder.CreateFont(Typeface, FontSize, FakeBold, SkewX);
}
