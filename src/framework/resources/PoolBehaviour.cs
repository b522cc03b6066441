namespace Common.GameCore;

/// <summary>How a pool hides its idle objects.</summary>
public enum PoolBehaviour
{
    /// <summary>Idle objects are deactivated.</summary>
    Activation = 0,

    /// <summary>Idle objects stay active behind a transparent, non-interactive, touch-transparent canvas group.</summary>
    Transparency = 1,
}
