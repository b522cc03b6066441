using System.Text;

namespace Engine.Net;

/// <summary>
/// What became of a call: either a transport failure (<see cref="TransportError"/> set, no status) or an
/// HTTP answer with its status, headers and body. A 4xx/5xx answer is an answer, not a transport failure.
/// </summary>
public sealed class HttpResult
{
    private string? _text;

    private HttpResult(HttpTransportErrorKind kind, string? error, int status, byte[] body,
        IReadOnlyList<KeyValuePair<string, string>> headers, string? charset)
    {
        ErrorKind = kind;
        TransportError = error;
        StatusCode = status;
        Body = body;
        Headers = headers;
        Charset = charset;
    }

    public static HttpResult Answer(int statusCode, byte[] body, IReadOnlyList<KeyValuePair<string, string>> headers, string? charset = null) =>
        new(HttpTransportErrorKind.None, null, statusCode, body, headers, charset);

    public static HttpResult Failure(HttpTransportErrorKind kind, string message) =>
        new(kind == HttpTransportErrorKind.None ? HttpTransportErrorKind.Other : kind, message, 0, Array.Empty<byte>(),
            Array.Empty<KeyValuePair<string, string>>(), null);

    /// <summary>Text describing the transport failure, or null when an HTTP answer arrived.</summary>
    public string? TransportError { get; }

    public HttpTransportErrorKind ErrorKind { get; }

    public bool IsTransportError => TransportError is not null;

    /// <summary>An answer arrived with status 400 or above.</summary>
    public bool IsHttpError => !IsTransportError && StatusCode >= 400;

    /// <summary>HTTP status; 0 after a transport failure.</summary>
    public int StatusCode { get; }

    public byte[] Body { get; }

    /// <summary>Response and content headers, one pair per value, in the order received.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; }

    /// <summary>Charset named by the answer's content type, if any.</summary>
    public string? Charset { get; }

    /// <summary>The body decoded with the answer's charset, UTF-8 when none or unknown.</summary>
    public string Text => _text ??= Decode();

    /// <summary>First value of the header <paramref name="name"/> (case-insensitive), or null.</summary>
    public string? GetHeader(string name)
    {
        foreach (var (key, value) in Headers)
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) return value;
        return null;
    }

    public override string ToString() => IsTransportError ? $"transport error ({ErrorKind}): {TransportError}" : $"HTTP {StatusCode}, {Body.Length} bytes";

    private string Decode()
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(Charset))
        {
            try { encoding = Encoding.GetEncoding(Charset.Trim('"', ' ')); }
            catch (ArgumentException) { /* unknown charset: keep UTF-8 */ }
        }
        var preamble = encoding.Preamble;
        int skip = preamble.Length > 0 && Body.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(Body, skip, Body.Length - skip);
    }
}
