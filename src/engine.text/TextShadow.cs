namespace Engine.Text;

/// <summary>Drop shadow: one copy of the text behind it, offset by (OffsetX, OffsetY) pixels, y downward.</summary>
public readonly record struct TextShadow(TextColor Color, float OffsetX = 1f, float OffsetY = 1f);
