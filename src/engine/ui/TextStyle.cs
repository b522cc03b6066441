namespace Engine.UI;

/// <summary>What besides the characters decides a text's size.</summary>
public readonly record struct TextStyle(
    float FontSize,
    FontStyle FontStyle = FontStyle.Normal,
    bool RichText = true,
    float LineSpacing = 1f,
    float CharacterSpacing = 0f,
    string? Font = null)
{
    public bool Bold => FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
    public bool Italic => FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
}
