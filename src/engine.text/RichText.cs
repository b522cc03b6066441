namespace Engine.Text;

/// <summary>Style of one character of the plain text after markup is applied.</summary>
internal readonly record struct CharStyle(TextColor Color, float Size, bool Bold, bool Italic, int Link, int Quad);

/// <summary>A link found in the markup; Start/End index the plain text (End exclusive).</summary>
internal sealed record ParsedLink(string Href, int Start, int End, TextColor Color, bool ExtraUnderlineDistance, bool Underline);

/// <summary>
/// An inline picture: it stands in the plain text as one U+FFFC character at <see cref="Index"/>.
/// Width and Height are pixels; OffsetY raises the picture, ExtraX is room left of it.
/// </summary>
internal sealed record ParsedQuad(string Name, int Index, float Width, float Height, float OffsetY, float ExtraX);

/// <summary>Markup turned into plain text plus per-character styles, links and pictures.</summary>
internal sealed class RichText
{
    public required string Text { get; init; }

    /// <summary>Index into <see cref="Styles"/> for every character of <see cref="Text"/>.</summary>
    public required int[] StyleOf { get; init; }

    public required IReadOnlyList<CharStyle> Styles { get; init; }

    public required IReadOnlyList<ParsedLink> Links { get; init; }

    public required IReadOnlyList<ParsedQuad> Quads { get; init; }

    public CharStyle StyleAt(int index) => Styles[StyleOf[index]];
}
