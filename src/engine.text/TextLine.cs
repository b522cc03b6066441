namespace Engine.Text;

/// <summary>One laid-out line. Coordinates are layout pixels, y downward.</summary>
public sealed class TextLine
{
    internal TextLine(int start, int length, float x, float top, float width, float height, float baseline, IReadOnlyList<GlyphRun> runs)
    {
        Start = start;
        Length = length;
        X = x;
        Top = top;
        Width = width;
        Height = height;
        Baseline = baseline;
        Runs = runs;
    }

    /// <summary>First character of the line in <see cref="TextLayout.Text"/>.</summary>
    public int Start { get; }

    /// <summary>Characters on the line, trailing spaces included, the line feed not.</summary>
    public int Length { get; }

    /// <summary>Left edge of the line's content after alignment.</summary>
    public float X { get; }

    public float Top { get; }

    /// <summary>Width of the content without trailing spaces.</summary>
    public float Width { get; }

    /// <summary>Line height, line spacing included.</summary>
    public float Height { get; }

    public float Baseline { get; }

    public IReadOnlyList<GlyphRun> Runs { get; }

    public TextRect Bounds => new(X, Top, Width, Height);
}
