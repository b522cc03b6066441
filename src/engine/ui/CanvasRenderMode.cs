namespace Engine.UI;

/// <summary>How a canvas is placed. Every canvas is drawn over the scene in screen space; the camera modes only keep their data.</summary>
public enum CanvasRenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
    WorldSpace,
}
