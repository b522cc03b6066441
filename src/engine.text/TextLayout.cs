namespace Engine.Text;

/// <summary>
/// A shaped, wrapped and aligned text, ready to measure, hit-test or rasterise. Coordinates are
/// layout pixels with the layout box's top-left at 0,0 and y downward. Immutable.
/// </summary>
public sealed class TextLayout
{
    internal TextLayout(string text, TextStyle style, IReadOnlyList<TextLine> lines, IReadOnlyList<TextLink> links,
        IReadOnlyList<TextQuad> quads, IReadOnlyList<TextDecoration> decorations, float width, float height,
        float boxWidth, float boxHeight)
    {
        Text = text;
        Style = style;
        Lines = lines;
        Links = links;
        Quads = quads;
        Decorations = decorations;
        Width = width;
        Height = height;
        BoxWidth = boxWidth;
        BoxHeight = boxHeight;
    }

    /// <summary>
    /// Lays out <paramref name="text"/> (markup when <see cref="TextStyle.Rich"/>). Never throws for
    /// odd text or a missing font; null text lays out as empty.
    /// </summary>
    public static TextLayout Create(string? text, TextStyle style, FontLibrary? fonts = null)
    {
        ArgumentNullException.ThrowIfNull(style);
        return TextLayoutBuilder.Build(text ?? string.Empty, style, fonts ?? FontLibrary.Shared);
    }

    /// <summary>The shown text: markup removed, each picture as one U+FFFC character, line ends as '\n'.</summary>
    public string Text { get; }

    public TextStyle Style { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    public IReadOnlyList<TextLink> Links { get; }

    public IReadOnlyList<TextQuad> Quads { get; }

    /// <summary>Underlines and other solid rectangles drawn with the glyphs.</summary>
    public IReadOnlyList<TextDecoration> Decorations { get; }

    /// <summary>Preferred width: the widest line, pictures included.</summary>
    public float Width { get; }

    /// <summary>Preferred height: all lines with their spacing.</summary>
    public float Height { get; }

    /// <summary>Width of the box alignment worked in (<see cref="TextStyle.MaxWidth"/> or <see cref="Width"/>).</summary>
    public float BoxWidth { get; }

    /// <summary>Height of the box alignment worked in (<see cref="TextStyle.BoxHeight"/> or <see cref="Height"/>).</summary>
    public float BoxHeight { get; }

    /// <summary>The first link (in text order) with a box containing the point, or null.</summary>
    public TextLink? LinkAt(float x, float y)
    {
        foreach (var link in Links)
        {
            foreach (var box in link.Boxes)
            {
                if (box.Contains(x, y))
                    return link;
            }
        }
        return null;
    }

    /// <summary>The href of the link at the point, or null when the point is on no link.</summary>
    public string? HitTest(float x, float y) => LinkAt(x, y)?.Href;
}
