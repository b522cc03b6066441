namespace Engine.Net;

/// <summary>One HTTP call as the transport sends it. Headers go out in list order.</summary>
public sealed class HttpRequestSpec
{
    public HttpRequestSpec() { }

    public HttpRequestSpec(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; set; } = "GET";

    /// <summary>Absolute http or https URL.</summary>
    public string Url { get; set; } = "";

    public List<KeyValuePair<string, string>> Headers { get; set; } = new();

    /// <summary>Request body; null sends none.</summary>
    public byte[]? Body { get; set; }

    /// <summary>Content type of <see cref="Body"/>; when set it wins over a "Content-Type" entry in <see cref="Headers"/>.</summary>
    public string? ContentType { get; set; }

    /// <summary>Transport-level time-out; null waits as long as the peer keeps the connection.</summary>
    public TimeSpan? Timeout { get; set; }

    public HttpRequestSpec AddHeader(string name, string value)
    {
        Headers.Add(new KeyValuePair<string, string>(name, value));
        return this;
    }

    /// <summary>Method and address without the query, which may carry keys; safe for log lines.</summary>
    public override string ToString()
    {
        var url = Url ?? "";
        int q = url.IndexOfAny(new[] { '?', '#' });
        return $"{Method} {(q < 0 ? url : url[..q])}";
    }
}
