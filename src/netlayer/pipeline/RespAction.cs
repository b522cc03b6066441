namespace NetLayer;

/// <summary>Outcome codes of a <see cref="WebResponse"/>.</summary>
public static class RespAction
{
    /// <summary>The transport failed: no connection, name resolution, reset.</summary>
    public const int NetworkError = 0;

    /// <summary>An HTTP answer arrived, whatever its status.</summary>
    public const int Completed = 1;

    /// <summary>The call's time-out expired first.</summary>
    public const int TimeOut = 2;

    /// <summary>The user declined the retry of a cancelable call.</summary>
    public const int Cancelled = 3;
}
