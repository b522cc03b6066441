namespace Engine.Text;

/// <summary>A link span: its href, the characters it covers and one box per line it spans.</summary>
public sealed class TextLink
{
    internal TextLink(string href, int start, int length, TextColor color, bool underline, bool extraUnderlineDistance, IReadOnlyList<TextRect> boxes)
    {
        Underline = underline;
        Href = href;
        Start = start;
        Length = length;
        Color = color;
        ExtraUnderlineDistance = extraUnderlineDistance;
        Boxes = boxes;
    }

    /// <summary>The link's name as written after href= (surrounding quotes removed).</summary>
    public string Href { get; }

    /// <summary>First character in <see cref="TextLayout.Text"/>.</summary>
    public int Start { get; }

    public int Length { get; }

    /// <summary>
    /// The link's colour: its color= attribute, else its first colour tag, else the style's link
    /// colour, else the surrounding colour. Underlines take it.
    /// </summary>
    public TextColor Color { get; }

    /// <summary>Whether the link is underlined: its underline= attribute, else <see cref="TextStyle.LinkUnderline"/>.</summary>
    public bool Underline { get; }

    /// <summary>The link asked for its underline to sit lower (AddUnderLineDistance marker).</summary>
    public bool ExtraUnderlineDistance { get; }

    /// <summary>Rectangles covering the link, one per line, full line height; used for hit tests.</summary>
    public IReadOnlyList<TextRect> Boxes { get; }
}
