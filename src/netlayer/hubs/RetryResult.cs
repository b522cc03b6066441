namespace NetLayer;

/// <summary>The app's answer to a retry prompt; neither flag set means the user declined.</summary>
public sealed class RetryResult
{
    /// <summary>Send the same call again.</summary>
    public bool bRetry;

    /// <summary>Give up and report the failure to the caller.</summary>
    public bool bFallback;

    public RetryResult()
    {
    }

    public RetryResult(bool bRetry, bool bFallback)
    {
        this.bRetry = bRetry;
        this.bFallback = bFallback;
    }
}
