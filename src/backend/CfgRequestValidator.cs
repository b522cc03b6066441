using System.Globalization;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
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

    // In the order they are checked; Slot maps a name to its place.
    private static readonly string[] s_required = ["cid", "sid", "aid", "prodkey", "timestamp"];
    private const int CidSlot = 0;
    private const int SidSlot = 1;
    private const int AidSlot = 2;
    private const int ProdkeySlot = 3;
    private const int TimestampSlot = 4;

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

        // One pass over the query for the five names this check reads, decoding only what is escaped: the
        // same values the framework's query collection would give, without building it for every request.
        var found = default(Found);
        Span<ReadOnlyMemory<char>> values = found;
        Span<int> counts = stackalloc int[s_required.Length];
        foreach (QueryStringEnumerable.EncodedNameValuePair pair in new QueryStringEnumerable(request.QueryString.Value))
        {
            int slot = Slot(IsEscaped(pair.EncodedName) ? pair.DecodeName().Span : pair.EncodedName.Span);
            if (slot >= 0 && counts[slot]++ == 0)
                values[slot] = IsEscaped(pair.EncodedValue) ? pair.DecodeValue() : pair.EncodedValue;
        }

        for (int i = 0; i < s_required.Length; i++)
        {
            if (counts[i] == 0 || values[i].IsEmpty)
                return Refuse(CfgRefusal.BadRequest("missing parameter " + s_required[i]), out refusal);
            if (counts[i] > 1)
                return Refuse(CfgRefusal.BadRequest("repeated parameter " + s_required[i]), out refusal);
        }

        if (!TryParsePositiveInt(values[CidSlot].Span, out int cid))
            return Refuse(CfgRefusal.BadRequest("malformed parameter cid"), out refusal);
        if (!TryParseIds(values[SidSlot].Span, out int[] ids))
            return Refuse(CfgRefusal.BadRequest("malformed parameter sid"), out refusal);
        ReadOnlySpan<char> aid = values[AidSlot].Span;
        if (aid.Length > MaxAidLength)
            return Refuse(CfgRefusal.BadRequest("malformed parameter aid"), out refusal);
        ReadOnlySpan<char> prodkey = values[ProdkeySlot].Span;
        if (prodkey.Length > MaxTextLength)
            return Refuse(CfgRefusal.BadRequest("malformed parameter prodkey"), out refusal);
        ReadOnlySpan<char> timestampText = values[TimestampSlot].Span;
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

        query = new CfgQuery(cid, ids, aid.ToString());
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
        SplitTarget(target, out ReadOnlySpan<char> path, out ReadOnlySpan<char> query);
        return (path.ToString(), query.ToString());
    }

    private static void SplitTarget(ReadOnlySpan<char> target, out ReadOnlySpan<char> path, out ReadOnlySpan<char> query)
    {
        query = [];
        int mark = target.IndexOf('?');
        if (mark > 0)
        {
            query = target[(mark + 1)..];
            target = target[..mark];
        }
        else if (mark == 0)
        {
            target = [];
        }

        int scheme = target.IndexOf("//", StringComparison.Ordinal);
        if (scheme >= 0)
        {
            int slash = target[(scheme + 2)..].IndexOf('/');
            target = slash >= 0 ? target[(scheme + 2 + slash)..] : [];
        }

        path = target;
    }

    private bool SignatureMatches(HttpContext context, string given)
    {
        HttpRequest request = context.Request;
        string target = context.Features.Get<IHttpRequestFeature>()?.RawTarget
            ?? string.Concat(request.PathBase.Value, request.Path.Value, request.QueryString.Value);
        SplitTarget(target, out ReadOnlySpan<char> path, out ReadOnlySpan<char> query);

        // GET requests carry no body, so the signed body line is empty.
        if (m_signer.Matches(given, request.Method, path, query))
            return true;

        // The client signs the URL text it built; an HTTP stack may percent-escape characters of it on the way.
        return (query.Contains('%') || path.Contains('%'))
            && m_signer.Matches(given, request.Method, Unescape(path.ToString()), Unescape(query.ToString()));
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

    private static bool IsEscaped(ReadOnlyMemory<char> text) => text.Span.ContainsAny('%', '+');

    // Names match without regard to case, as the framework's query collection matches them.
    private static int Slot(ReadOnlySpan<char> name)
    {
        for (int i = 0; i < s_required.Length; i++)
        {
            if (name.Equals(s_required[i], StringComparison.OrdinalIgnoreCase))
                return i;
        }

        return -1;
    }

    private static bool TryParsePositiveInt(ReadOnlySpan<char> text, out int value)
    {
        if (text.Length <= 10 && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0)
            return true;
        value = 0;
        return false;
    }

    private static bool TryParseIds(ReadOnlySpan<char> text, out int[] ids)
    {
        ids = [];
        if (text.Length > MaxIds * 11)
            return false;
        int count = text.Count(',') + 1;
        if (count > MaxIds)
            return false;
        var parsed = new int[count];
        int i = 0;
        foreach (Range part in text.Split(','))
        {
            if (!TryParsePositiveInt(text[part], out parsed[i++]))
                return false;
        }

        ids = parsed;
        return true;
    }

    private static bool FixedTimeEquals(ReadOnlySpan<char> given, byte[] expected)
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

    [InlineArray(5)]
    private struct Found
    {
        private ReadOnlyMemory<char> m_first;
    }
}
