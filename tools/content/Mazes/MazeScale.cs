namespace Tumblewise.Content.Mazes;

/// <summary>Sizes every maze shares, set by the balls of the level scene (radius 0.15).</summary>
public static class MazeScale
{
    public const float BallRadius = 0.15f;

    /// <summary>Wall thickness in the plane.</summary>
    public const float Wall = 0.2f;

    /// <summary>Wall height towards the camera (the walls stand from z -0.4 to 0.4).</summary>
    public const float WallDepth = 0.8f;

    /// <summary>The back plate's depth position, behind the walls.</summary>
    public const float BackZ = 0.5f;

    /// <summary>Labels float in front of the walls.</summary>
    public const float LabelZ = -0.6f;
}
