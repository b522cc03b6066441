using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Primitives;

namespace Tumblewise.Backend;

/// <summary>
/// Checks a "/cfg" request in a fixed order: required query parameters, "prodkey", "timestamp" window,
/// then the "X-Signature" header. The first failing check decides the refusal.
/// </summary>
internal sealed class CfgRequestValidator
{
    public const string SignatureHeader = "X-Signature";

    private const int MaxIds = 32;
    private const int MaxAidLength = 256;
    private const int MaxTextLength = 256;

    private static readonly string[] s_required = ["cid", "sid", "aid", "prodkey", "timestamp"];

    private readonly BackendSettings m_settings;
    private readonly TimeProvider m_clock;
    private readonly RequestSigner m_signer;

    public CfgRequestValidator(BackendSettings settings, TimeProvider clock, RequestSigner signer)
    {
        m_settings = settings;
        m_clock = clock;
        m_signer = signer;
    }

    public bool TryAccept(HttpContext context, out CfgQuery query, out CfgRefusal refusal)
    {
        query = null!;
        HttpRequest request = context.Request;
        IQueryCollection parameters = request.Query;

        foreach (string name in s_required)
        {
            if (!parameters.TryGetValue(name, out StringValues values) || values.Count == 0 || string.IsNullOrEmpty(values[0]))
                return Refuse(CfgRefusal.BadRequest("missing parameter " + name), out refusal);
            if (values.Count > 1)
                return Refuse(CfgRefusal.BadRequest("repeated parameter " + name), out refusal);
        }

        if (!TryParsePositiveInt(parameters["cid"][0]!, out int cid))
            return Refuse(CfgRefusal.BadRequest("malformed parameter cid"), out refusal);
        if (!TryParseIds(parameters["sid"][0]!, out int[] ids))
            return Refuse(CfgRefusal.BadRequest("malformed parameter sid"), out refusal);
        string aid = parameters["aid"][0]!;
        if (aid.Length > MaxAidLength)
            return Refuse(CfgRefusal.BadRequest("malformed parameter aid"), out refusal);
        string prodkey = parameters["prodkey"][0]!;
        if (prodkey.Length > MaxTextLength)
            return Refuse(CfgRefusal.BadRequest("malformed parameter prodkey"), out refusal);
        string timestampText = parameters["timestamp"][0]!;
        if (timestampText.Length > 19
            || !long.TryParse(timestampText, NumberStyles.None, CultureInfo.InvariantCulture, out long timestamp))
            return Refuse(CfgRefusal.BadRequest("malformed parameter timestamp"), out refusal);

        if (!FixedTimeEquals(prodkey, m_settings.ApiKey))
            return Refuse(CfgRefusal.Unauthorized("unknown prodkey"), out refusal);

        long now = m_clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (Math.Abs(now - timestamp) > m_settings.TimestampWindowMs)
            return Refuse(CfgRefusal.Unauthorized("timestamp outside the accepted window"), out refusal);

        if (!request.Headers.TryGetValue(SignatureHeader, out StringValues signatures)
            || signatures.Count == 0
            || string.IsNullOrEmpty(signatures[0]))
            return Refuse(CfgRefusal.Unauthorized("missing signature"), out refusal);
        if (signatures.Count != 1 || !SignatureMatches(context, signatures[0]!))
            return Refuse(CfgRefusal.Unauthorized("bad signature"), out refusal);

        query = new CfgQuery(cid, ids, aid);
        refusal = default;
        return true;
    }

    /// <summary>
    /// Splits a request target the way the client does when it signs: the query is everything after the
    /// first "?", the path starts at the first "/" after the scheme's "//" (or at the start when the target
    /// is a plain path).
    /// </summary>
    internal static (string Path, string Query) SplitTarget(string target)
    {
        string query = string.Empty;
        int mark = target.IndexOf('?');
        if (mark > 0)
        {
            query = target[(mark + 1)..];
            target = target[..mark];
        }
        else if (mark == 0)
        {
            target = string.Empty;
        }

        int scheme = target.IndexOf("//", StringComparison.Ordinal);
        if (scheme >= 0)
        {
            int slash = target.IndexOf('/', scheme + 2);
            target = slash >= 0 ? target[slash..] : string.Empty;
        }

        return (target, query);
    }

    private bool SignatureMatches(HttpContext context, string given)
    {
        HttpRequest request = context.Request;
        string target = context.Features.Get<IHttpRequestFeature>()?.RawTarget
            ?? string.Concat(request.PathBase.Value, request.Path.Value, request.QueryString.Value);
        (string path, string query) = SplitTarget(target);

        // GET requests carry no body, so the signed body line is empty.
        if (m_signer.Matches(given, request.Method, path, query))
            return true;

        // The client signs the URL text it built; an HTTP stack may percent-escape characters of it on the way.
        return (query.Contains('%') || path.Contains('%'))
            && m_signer.Matches(given, request.Method, Unescape(path), Unescape(query));
    }

    private static string Unescape(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text);
        }
        catch (UriFormatException)
        {
            return text;
        }
    }

    private static bool TryParsePositiveInt(string text, out int value)
    {
        if (text.Length <= 10 && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0)
            return true;
        value = 0;
        return false;
    }

    private static bool TryParseIds(string text, out int[] ids)
    {
        ids = [];
        if (text.Length > MaxIds * 11)
            return false;
        string[] parts = text.Split(',');
        if (parts.Length > MaxIds)
            return false;
        var parsed = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!TryParsePositiveInt(parts[i], out parsed[i]))
                return false;
        }

        ids = parsed;
        return true;
    }

    private static bool FixedTimeEquals(string given, byte[] expected)
    {
        int count = Encoding.UTF8.GetByteCount(given);
        if (count > 1024)
            return false;
        Span<byte> bytes = stackalloc byte[count];
        Encoding.UTF8.GetBytes(given, bytes);
        return CryptographicOperations.FixedTimeEquals(bytes, expected);
    }

    private static bool Refuse(CfgRefusal reason, out CfgRefusal refusal)
    {
        refusal = reason;
        return false;
    }
}
