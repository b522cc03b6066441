namespace Engine.Text;

/// <summary>
/// An inline picture placeholder. The layout reserves <see cref="Advance"/> pixels for it; the
/// owner draws the named picture in <see cref="Rect"/>. A picture whose aspect differs from the
/// rectangle keeps the rectangle's left, bottom and width and takes its own height.
/// </summary>
public sealed class TextQuad
{
    internal TextQuad(string name, int index, int line, TextRect rect, float extraX)
    {
        Name = name;
        Index = index;
        Line = line;
        Rect = rect;
        ExtraX = extraX;
    }

    public string Name { get; }

    /// <summary>Index of the placeholder character (U+FFFC) in <see cref="TextLayout.Text"/>.</summary>
    public int Index { get; }

    /// <summary>Index of the line the picture is on.</summary>
    public int Line { get; }

    /// <summary>Where the picture goes, in layout pixels.</summary>
    public TextRect Rect { get; }

    /// <summary>Extra room left of the picture (second offset number).</summary>
    public float ExtraX { get; }

    /// <summary>Horizontal room the picture takes in its line.</summary>
    public float Advance => Rect.Width + ExtraX;
}
