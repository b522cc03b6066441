namespace Engine.Text;

/// <summary>A solid rectangle drawn with the text, such as a link underline.</summary>
public readonly record struct TextDecoration(TextRect Rect, TextColor Color);
