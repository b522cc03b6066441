namespace Engine.Net;

/// <summary>Why a call got no HTTP answer. <see cref="None"/> means an answer arrived, whatever its status.</summary>
public enum HttpTransportErrorKind
{
    None = 0,
    /// <summary>The request could not be built: bad URL, method or header.</summary>
    InvalidRequest,
    NameResolution,
    ConnectionRefused,
    /// <summary>The connection was reset or closed before the answer was complete.</summary>
    ConnectionReset,
    /// <summary>The peer answered something that is not HTTP.</summary>
    Protocol,
    TimedOut,
    /// <summary>The answer's body was larger than the transport accepts.</summary>
    TooLarge,
    Aborted,
    Other,
}
