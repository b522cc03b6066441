namespace NetLayer;

/// <summary>What the app is told when it must offer a retry.</summary>
public sealed class RetryContext
{
    /// <summary>The prompt may offer leaving.</summary>
    public bool withExit;

    /// <summary>The call came through the sync queue.</summary>
    public bool bSync;

    public RetryContext()
    {
    }

    public RetryContext(bool withExit, bool bSync)
    {
        this.withExit = withExit;
        this.bSync = bSync;
    }
}
