namespace Engine.Text;

/// <summary>
/// Everything besides the text itself that decides a layout and its pixels. A record, so two equal
/// styles make equal cache keys. Sizes are in layout pixels.
/// </summary>
public sealed record TextStyle
{
    /// <summary>Base font size in pixels (em size); values below 1 are treated as 1.</summary>
    public float FontSize { get; init; } = 24f;

    /// <summary>Width of the layout box: the wrap width, and the width that alignment works in. Null: no limit.</summary>
    public float? MaxWidth { get; init; }

    /// <summary>Height of the layout box for vertical alignment. Null: the text's own height.</summary>
    public float? BoxHeight { get; init; }

    /// <summary>Whether lines wrap at <see cref="MaxWidth"/>. Hard line feeds always break.</summary>
    public bool Wrap { get; init; } = true;

    public HorizontalTextAlign HorizontalAlign { get; init; } = HorizontalTextAlign.Left;

    public VerticalTextAlign VerticalAlign { get; init; } = VerticalTextAlign.Top;

    /// <summary>Multiplier on each line's natural height (ascent + descent + leading).</summary>
    public float LineSpacing { get; init; } = 1f;

    /// <summary>Extra pixels after every character of a line except its last (letter spacing).</summary>
    public float CharacterSpacing { get; init; }

    /// <summary>Whether markup tags are interpreted; when false the text is shown exactly as given.</summary>
    public bool Rich { get; init; } = true;

    /// <summary>Language hint that picks the regional CJK face: "ja", "ko", "zh-CN" or "zh-TW". Null: Japanese forms.</summary>
    public string? Language { get; init; }

    public bool Bold { get; init; }

    public bool Italic { get; init; }

    /// <summary>Colour of text outside colour tags.</summary>
    public TextColor Color { get; init; } = TextColor.Black;

    /// <summary>
    /// Colour given to links that carry no colour tag of their own. Null: links keep the
    /// surrounding colour.
    /// </summary>
    public TextColor? LinkColor { get; init; }

    /// <summary>Whether links are underlined.</summary>
    public bool LinkUnderline { get; init; } = true;

    /// <summary>Underline thickness as a fraction of the link's font size.</summary>
    public float UnderlineThickness { get; init; } = 0.15f;

    /// <summary>Outline drawn behind the glyphs; null for none.</summary>
    public TextOutline? Outline { get; init; }

    /// <summary>Shadow drawn behind the glyphs and outline; null for none.</summary>
    public TextShadow? Shadow { get; init; }
}
