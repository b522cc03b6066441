using Engine.Async;

namespace NetLayer;

/// <summary>One call in flight. The platform request is rebuilt on each retry; the promise is resolved once.</summary>
public sealed class WebRequest
{
    public PlatformRequest? request;
    public Promise<WebResponse>? promise;

    /// <summary>Seconds; 0 or less means none.</summary>
    public float timeout;

    public IHttpClientHandler? handler;

    /// <summary>Prefix, path and query as built; the timestamp is added to the platform request only.</summary>
    public string url = "";

    public string method = "GET";
    public object? body;
    public OrderedDictionary<string, string> headers = new(StringComparer.Ordinal);
    public FlowContext? m_flowContext;

    /// <summary>Rebuilds the platform request (retry false the first time, true on a resend).</summary>
    public Action<WebRequest, bool>? AssemblePlatformRequest;

    /// <summary>
    /// Why a completed 200 answer lacks the form its API expects, or null when it has it. An answer
    /// without it is a failed call, reported as a network error is.
    /// </summary>
    public Func<PlatformRequest, string?>? answerCheck;

    /// <summary>Called when an attempt really starts, with that attempt's millisecond timestamp.</summary>
    public Action<WebRequest, long>? onReqSend;

    public FlowContext FlowContext
    {
        get => m_flowContext ??= new FlowContext();
        set => m_flowContext = value;
    }
}
