namespace Engine.Text;

/// <summary>
/// Outline drawn as four copies of the text behind it, offset by (±DistanceX, ±DistanceY) pixels.
/// </summary>
public readonly record struct TextOutline(TextColor Color, float DistanceX = 1f, float DistanceY = 1f);
