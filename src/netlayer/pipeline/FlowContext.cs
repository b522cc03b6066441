namespace NetLayer;

/// <summary>Flow flags of one call; <see cref="bSync"/> is set only by the one-at-a-time queue.</summary>
public sealed class FlowContext
{
    public bool bIndicator;
    public bool bSync;
    public bool bInterrupt;
    public bool allowExit;
    public bool bSyncCancelable;
}
