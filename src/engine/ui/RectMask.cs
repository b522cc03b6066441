namespace Engine.UI;

/// <summary>Clips the children to this object's rectangle (drawing and pointer hits); needs no graphic.</summary>
public sealed class RectMask : Core.Behaviour
{
}
