namespace Engine.Rendering;

/// <summary>Where a 3D label sits relative to its transform's origin, horizontally (it is always centred vertically).</summary>
public enum TextAlignment3D
{
    Center = 0,
    Left,
    Right,
}
