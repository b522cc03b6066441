namespace Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the transform's forward axis (the sun).</summary>
    Directional = 0,

    /// <summary>Light from the transform's position, fading to nothing at its range.</summary>
    Point = 1,
}
