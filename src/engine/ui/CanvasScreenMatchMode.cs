namespace Engine.UI;

/// <summary>How a root canvas fits its reference resolution into the screen.</summary>
public enum CanvasScreenMatchMode
{
    /// <summary>Blend (in log space) between fitting the width (0) and the height (1).</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area stays visible (the smaller scale).</summary>
    Expand,

    /// <summary>The reference area fills the screen (the larger scale).</summary>
    Shrink,
}
