namespace Engine.UI;

/// <summary>
/// Clips the children to this object's rectangle (drawing and pointer hits). Its own graphic is
/// the mask's look; with <see cref="ShowMaskGraphic"/> off it clips without being drawn.
/// </summary>
public sealed class Mask : Core.Behaviour
{
    public bool ShowMaskGraphic = true;
}
