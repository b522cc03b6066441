using System.Text;

namespace TestSupport;

/// <summary>A request as it arrived on the wire: start line, headers in order, body bytes.</summary>
public sealed record RawRequest(string Method, string Target, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    public IReadOnlyList<string> HeaderNames => Headers.Select(h => h.Key).ToList();

    public string Path => Target.Split('?', 2)[0];

    public string Query => Target.Contains('?') ? Target.Split('?', 2)[1] : "";

    /// <summary>Query pairs in wire order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> QueryPairs => Query.Length == 0
        ? Array.Empty<KeyValuePair<string, string>>()
        : Query.Split('&').Select(p => p.Split('=', 2)).Select(kv => new KeyValuePair<string, string>(kv[0], kv.Length > 1 ? kv[1] : "")).ToList();

    public string QueryValue(string key) => QueryPairs.First(p => p.Key == key).Value;

    public string BodyText => Encoding.UTF8.GetString(Body);
}
