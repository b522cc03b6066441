using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace NetLayer;

/// <summary>
/// Describes one HTTP call before it exists: method, path below the server prefix, query and headers in
/// insertion order, and the flow flags the queues read.
/// </summary>
public class RequestBuilder
{
    public string method = "GET";
    public string path = "";
    public object? conditions;
    public OrderedDictionary<string, string> queryStr = new(StringComparer.Ordinal);
    public object? body;
    public OrderedDictionary<string, string> headers = new(StringComparer.Ordinal);

    /// <summary>Seconds; 0 leaves the API's own time-out in force.</summary>
    public float timeout;

    public bool bIndicator;
    public bool sync;
    public bool bInterrupt;
    public bool allowExit;
    public bool bSyncCancelable;

    public bool Sync => sync;

    public object? Conditions => conditions;

    /// <summary>The path, then "?" and the query pairs in insertion order; values go out as they are.</summary>
    public string Url
    {
        get
        {
            if (queryStr.Count == 0) return path;
            var query = new StringBuilder();
            foreach (var (key, value) in queryStr)
            {
                if (query.Length > 0) query.Append('&');
                query.Append(key).Append('=').Append(value);
            }
            return string.Format(CultureInfo.InvariantCulture, "{0}?{1}", path, query);
        }
    }

    public static RequestBuilder Create(string path, string method) => new() { path = path, method = method };

    /// <summary>Sets a query parameter; a key set again keeps its first position.</summary>
    public RequestBuilder SetQuery(string key, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        queryStr[key] = value ?? "";
        return this;
    }

    public RequestBuilder SetQuery(string key, int value) => SetQuery(key, value.ToString(CultureInfo.InvariantCulture));

    public RequestBuilder SetQuery(string key, long value) => SetQuery(key, value.ToString(CultureInfo.InvariantCulture));

    public RequestBuilder SetQuery(string key, JsonNode? value) => SetQuery(key, value is null ? "null" : AsText(value));

    public RequestBuilder SetIndicator(bool value)
    {
        bIndicator = value;
        return this;
    }

    public RequestBuilder SetInterrupt(bool value)
    {
        bInterrupt = value;
        return this;
    }

    public RequestBuilder SetSync(bool value)
    {
        sync = value;
        return this;
    }

    /// <summary>The call in flight: full URL without timestamp, the shared headers map, copied flow flags.</summary>
    public WebRequest CreateWebRequest(string prefix, float apiTimeout) => new()
    {
        url = prefix + Url,
        method = method,
        body = body,
        headers = headers,
        timeout = timeout > 0 ? timeout : apiTimeout,
        FlowContext = new FlowContext
        {
            bIndicator = bIndicator,
            bInterrupt = bInterrupt,
            allowExit = allowExit,
            bSyncCancelable = bSyncCancelable,
        },
    };

    // A JSON string goes out as its text, anything else as its JSON form.
    private static string AsText(JsonNode value) =>
        value is JsonValue v && v.TryGetValue<string>(out var s) ? s : value.ToJsonString();
}
