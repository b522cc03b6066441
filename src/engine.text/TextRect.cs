namespace Engine.Text;

/// <summary>An axis-aligned rectangle in layout pixels; y grows downward.</summary>
public readonly record struct TextRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;

    /// <summary>True when the point lies inside; the right and bottom edges are outside.</summary>
    public bool Contains(float x, float y) => x >= X && x < Right && y >= Y && y < Bottom;

    public TextRect Offset(float dx, float dy) => this with { X = X + dx, Y = Y + dy };

    public static TextRect Union(TextRect a, TextRect b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new TextRect(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }
}
