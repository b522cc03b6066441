namespace Engine.UI;

/// <summary>How a scroll area treats content pulled past its edges.</summary>
public enum ScrollMovementType
{
    /// <summary>Content moves freely.</summary>
    Unrestricted,

    /// <summary>Content can be pulled past an edge with resistance and springs back.</summary>
    Elastic,

    /// <summary>Content stops at the edges.</summary>
    Clamped,
}
