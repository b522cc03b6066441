using Engine.Net;

namespace NetLayer;

/// <summary>
/// The request object actually put on the wire: method, URL, headers in the order set, an optional upload
/// buffer and a download buffer. Sent once through the engine's HTTP transport; completion is observed on
/// the frame loop. Transport failure is reported apart from HTTP status, and the call can be aborted.
/// </summary>
public sealed class PlatformRequest
{
    private readonly List<KeyValuePair<string, string>> m_headers = new();
    private HttpCall? m_call;

    // Set when the request could not be put on the wire at all (bad URL or header).
    private string? m_refused;

    public PlatformRequest(string method, UploadBuffer? upload = null)
    {
        Method = method;
        UploadBuffer = upload;
    }

    public string Method { get; set; }

    public string Url { get; set; } = "";

    public UploadBuffer? UploadBuffer { get; set; }

    public DownloadBuffer? DownloadBuffer { get; set; }

    /// <summary>Request headers in the order they were first set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers => m_headers;

    /// <summary>Sets a header; setting a name again replaces its value in place.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        for (int i = 0; i < m_headers.Count; i++)
        {
            if (string.Equals(m_headers[i].Key, name, StringComparison.OrdinalIgnoreCase))
            {
                m_headers[i] = new KeyValuePair<string, string>(m_headers[i].Key, value);
                return;
            }
        }
        m_headers.Add(new KeyValuePair<string, string>(name, value));
    }

    public string? GetRequestHeader(string name)
    {
        foreach (var (key, value) in m_headers)
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) return value;
        return null;
    }

    public bool IsStarted => m_call is not null || m_refused is not null;

    public bool IsDone => m_refused is not null || (m_call?.IsDone ?? false);

    /// <summary>No HTTP answer arrived (refused, reset, name resolution, garbage, aborted, not sendable).</summary>
    public bool IsNetworkError => m_refused is not null || (m_call?.Result?.IsTransportError ?? false);

    /// <summary>An answer arrived with status 400 or above.</summary>
    public bool IsHttpError => m_call?.Result?.IsHttpError ?? false;

    /// <summary>HTTP status; 0 before an answer or after a transport failure.</summary>
    public long ResponseCode => m_call?.Result?.StatusCode ?? 0;

    /// <summary>What went wrong on the transport, or null.</summary>
    public string? Error => m_refused ?? m_call?.Result?.TransportError;

    /// <summary>
    /// Starts the transfer; a request is sent once (a resend builds a new one). A request that cannot be
    /// sent ends at once as a transport failure.
    /// </summary>
    public void Send(HttpTransport transport)
    {
        ArgumentNullException.ThrowIfNull(transport);
        if (IsStarted) throw new InvalidOperationException("a platform request is sent only once");
        // Checked here rather than by the transport, whose complaint would quote the URL, and the query
        // carries the API key.
        if (Unsendable() is { } problem)
        {
            m_refused = problem;
            return;
        }
        var spec = new HttpRequestSpec(Method, Url) { Body = UploadBuffer?.Data };
        foreach (var (name, value) in m_headers) spec.AddHeader(name, value);
        m_call = transport.Send(spec);
        m_call.OnCompleted += OnCompleted;
    }

    /// <summary>Stops the transfer; whatever arrives later is dropped.</summary>
    public void Abort() => m_call?.Abort();

    private string? Unsendable()
    {
        if (string.IsNullOrWhiteSpace(Method) || !Method.All(IsTokenChar)) return "not sent: invalid method";
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return "not sent: the server prefix does not make an absolute http(s) URL";
        foreach (var (name, value) in m_headers)
        {
            if (!name.All(IsTokenChar)) return $"not sent: invalid header name '{name}'";
            if (value.AsSpan().IndexOfAny('\r', '\n') >= 0) return $"not sent: header '{name}' has a line break";
        }
        return null;
    }

    private static bool IsTokenChar(char c) => char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-.^_`|~".Contains(c);

    private void OnCompleted(HttpCall call)
    {
        if (DownloadBuffer is not null && call.Result is { IsTransportError: false } result)
            DownloadBuffer.Data = result.Body;
    }
}
