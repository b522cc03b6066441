namespace Engine.UI;

/// <summary>Draws the graphic four more times behind itself at (±x, ±y) of <see cref="Shadow.EffectDistance"/>.</summary>
public sealed class Outline : Shadow
{
}
