using System.Buffers;
using System.Buffers.Text;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;

namespace Tumblewise.Backend;

/// <summary>
/// POST "/events": a batch of the game's events, gzip-compressed JSON <c>{"events":[{"id","aid","time","kind","fields"}…]}</c>.
/// Signed like "/cfg" ("prodkey" and "timestamp" in the query, "X-Signature" over method, path, query
/// and a body line), where the body line is the URL-safe Base64 SHA-256 of the bytes sent, so the
/// signature is checked before anything is decompressed. An event whose id the store holds is not
/// stored again, so a batch sent twice stores nothing twice. The answer is
/// <c>{"success":true,"stored":N,"duplicates":N,"rejected":N}</c>; a malformed event is rejected alone.
/// </summary>
internal sealed partial class EventsEndpoint
{
    public const string Path = "/events";

    /// <summary>The largest body accepted, as sent (compressed).</summary>
    public const int MaxBodyBytes = 1024 * 1024;

    /// <summary>The largest batch after decompression.</summary>
    public const int MaxPlainBytes = 16 * 1024 * 1024;

    public const int MaxEvents = 10_000;

    // A bigger body is read and dropped up to this size so the client sees the 413; past it the connection is closed.
    private const long MaxDrainBytes = 8L * 1024 * 1024;

    private const int MaxIdLength = 64;
    private const int MaxAidLength = 256;
    private const int MaxKindLength = 32;
    private const int MaxFields = 32;
    private const int MaxFieldLength = 2048;

    private readonly BackendSettings m_settings;
    private readonly TimeProvider m_clock;
    private readonly RequestSigner m_signer;
    private readonly BackendStore m_store;
    private readonly ILogger<EventsEndpoint> m_log;

    public EventsEndpoint(BackendSettings settings, TimeProvider clock, RequestSigner signer, BackendStore store, ILogger<EventsEndpoint> log)
    {
        m_settings = settings;
        m_clock = clock;
        m_signer = signer;
        m_store = store;
        m_log = log;
    }

    public async Task HandleAsync(HttpContext context)
    {
        HttpRequest request = context.Request;
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = MaxDrainBytes;

        if (request.ContentLength > MaxBodyBytes)
        {
            await TooLargeAsync(context).ConfigureAwait(false);
            return;
        }

        if (!TryCheckQuery(request, out CfgRefusal refusal))
        {
            await RefuseAsync(context, refusal).ConfigureAwait(false);
            return;
        }

        if (!request.Headers.TryGetValue(CfgRequestValidator.SignatureHeader, out StringValues signatures)
            || signatures.Count != 1 || string.IsNullOrEmpty(signatures[0]))
        {
            await RefuseAsync(context, CfgRefusal.Unauthorized("missing signature")).ConfigureAwait(false);
            return;
        }

        byte[] buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            int length;
            try
            {
                (buffer, length) = await ReadBodyAsync(request.Body, buffer, context.RequestAborted).ConfigureAwait(false);
            }
            catch (BadHttpRequestException)
            {
                context.Abort();
                return;
            }

            if (length > MaxBodyBytes)
            {
                await TooLargeAsync(context).ConfigureAwait(false);
                return;
            }

            if (!SignatureMatches(context, signatures[0]!, buffer.AsSpan(0, length)))
            {
                await RefuseAsync(context, CfgRefusal.Unauthorized("bad signature")).ConfigureAwait(false);
                return;
            }

            byte[]? plain = Decode(request, buffer, length, out refusal);
            if (plain is null)
            {
                await RefuseAsync(context, refusal).ConfigureAwait(false);
                return;
            }

            if (!TryParse(plain, out List<StoredEvent> events, out int rejected, out refusal))
            {
                await RefuseAsync(context, refusal).ConfigureAwait(false);
                return;
            }

            int stored;
            try
            {
                stored = events.Count == 0 ? 0
                    : await m_store.AddEventsAsync(events, m_clock.GetUtcNow().ToUnixTimeMilliseconds(), context.RequestAborted).ConfigureAwait(false);
            }
            catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or InvalidOperationException)
            {
                // Nothing is lost: the game keeps the batch and sends it again.
                LogStoreFailed(e.GetType().Name);
                await RefuseAsync(context, new CfgRefusal(StatusCodes.Status503ServiceUnavailable, "store unavailable")).ConfigureAwait(false);
                return;
            }

            LogStored(stored, events.Count - stored, rejected);
            byte[] body = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture,
                $"{{\"success\":true,\"stored\":{stored},\"duplicates\":{events.Count - stored},\"rejected\":{rejected}}}"));
            await NoStoreResponse.WriteAsync(context, StatusCodes.Status200OK, "application/json", body, body.Length).ConfigureAwait(false);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The body line of a signed POST: URL-safe Base64 (no padding) of SHA-256 of the bytes sent.</summary>
    public static string BodyDigest(ReadOnlySpan<byte> body)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(body, hash);
        return Base64Url.EncodeToString(hash);
    }

    private bool TryCheckQuery(HttpRequest request, out CfgRefusal refusal)
    {
        ReadOnlyMemory<char> prodkey = default, timestamp = default;
        int prodkeys = 0, timestamps = 0;
        foreach (QueryStringEnumerable.EncodedNameValuePair pair in new QueryStringEnumerable(request.QueryString.Value))
        {
            ReadOnlySpan<char> name = pair.DecodeName().Span;
            if (name.Equals("prodkey", StringComparison.OrdinalIgnoreCase) && prodkeys++ == 0)
                prodkey = pair.DecodeValue();
            else if (name.Equals("timestamp", StringComparison.OrdinalIgnoreCase) && timestamps++ == 0)
                timestamp = pair.DecodeValue();
        }

        if (prodkeys != 1 || prodkey.IsEmpty || prodkey.Length > 256)
            return Refuse(CfgRefusal.BadRequest(prodkeys > 1 ? "repeated parameter prodkey" : "missing parameter prodkey"), out refusal);
        if (timestamps != 1 || timestamp.Length is 0 or > 19
            || !long.TryParse(timestamp.Span, NumberStyles.None, CultureInfo.InvariantCulture, out long ms))
            return Refuse(CfgRefusal.BadRequest("malformed parameter timestamp"), out refusal);

        byte[] given = Encoding.UTF8.GetBytes(prodkey.ToString());
        if (!CryptographicOperations.FixedTimeEquals(given, m_settings.ApiKey))
            return Refuse(CfgRefusal.Unauthorized("unknown prodkey"), out refusal);
        if (Math.Abs(m_clock.GetUtcNow().ToUnixTimeMilliseconds() - ms) > m_settings.TimestampWindowMs)
            return Refuse(CfgRefusal.Unauthorized("timestamp outside the accepted window"), out refusal);

        refusal = default;
        return true;
    }

    private bool SignatureMatches(HttpContext context, string given, ReadOnlySpan<byte> body)
    {
        HttpRequest request = context.Request;
        string target = context.Features.Get<IHttpRequestFeature>()?.RawTarget
            ?? string.Concat(request.PathBase.Value, request.Path.Value, request.QueryString.Value);
        (string path, string query) = CfgRequestValidator.SplitTarget(target);
        return m_signer.Matches(given, request.Method, path, query, BodyDigest(body));
    }

    private static async Task<(byte[] Buffer, int Length)> ReadBodyAsync(Stream body, byte[] buffer, CancellationToken cancellationToken)
    {
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > MaxBodyBytes)
                {
                    // Over the limit: read the rest away so the answer reaches the client.
                    while (await body.ReadAsync(buffer.AsMemory(0, Math.Min(buffer.Length, 64 * 1024)), cancellationToken).ConfigureAwait(false) > 0)
                    {
                    }

                    return (buffer, length);
                }

                byte[] bigger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, MaxBodyBytes + 64 * 1024));
                buffer.AsSpan(0, length).CopyTo(bigger);
                ArrayPool<byte>.Shared.Return(buffer);
                buffer = bigger;
            }

            int read = await body.ReadAsync(buffer.AsMemory(length), cancellationToken).ConfigureAwait(false);
            if (read == 0)
                return (buffer, length);
            length += read;
        }
    }

    private static byte[]? Decode(HttpRequest request, byte[] buffer, int length, out CfgRefusal refusal)
    {
        string encoding = request.Headers.ContentEncoding.ToString();
        refusal = default;
        if (encoding.Length == 0 || encoding.Equals("identity", StringComparison.OrdinalIgnoreCase))
        {
            if (length > MaxPlainBytes)
                return Refused(new CfgRefusal(StatusCodes.Status413PayloadTooLarge, "body too large"), out refusal);
            return buffer.AsSpan(0, length).ToArray();
        }

        if (!encoding.Equals("gzip", StringComparison.OrdinalIgnoreCase))
            return Refused(new CfgRefusal(StatusCodes.Status415UnsupportedMediaType, "unsupported content encoding"), out refusal);

        try
        {
            using var gzip = new GZipStream(new MemoryStream(buffer, 0, length, writable: false), CompressionMode.Decompress);
            using var plain = new MemoryStream();
            byte[] chunk = new byte[64 * 1024];
            int read;
            while ((read = gzip.Read(chunk)) > 0)
            {
                if (plain.Length + read > MaxPlainBytes)
                    return Refused(new CfgRefusal(StatusCodes.Status413PayloadTooLarge, "batch too large"), out refusal);
                plain.Write(chunk, 0, read);
            }

            return plain.ToArray();
        }
        catch (InvalidDataException)
        {
            return Refused(CfgRefusal.BadRequest("malformed gzip"), out refusal);
        }
    }

    /// <summary>The batch's events, each checked alone: one that does not fit is counted in <paramref name="rejected"/>.</summary>
    internal static bool TryParse(byte[] plain, out List<StoredEvent> events, out int rejected, out CfgRefusal refusal)
    {
        events = [];
        rejected = 0;
        refusal = default;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(plain);
        }
        catch (JsonException)
        {
            return Refuse(CfgRefusal.BadRequest("malformed batch"), out refusal);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("events", out JsonElement list)
                || list.ValueKind != JsonValueKind.Array)
                return Refuse(CfgRefusal.BadRequest("malformed batch"), out refusal);
            if (list.GetArrayLength() > MaxEvents)
                return Refuse(new CfgRefusal(StatusCodes.Status413PayloadTooLarge, "too many events"), out refusal);

            foreach (JsonElement item in list.EnumerateArray())
            {
                if (TryRead(item) is { } e)
                    events.Add(e);
                else
                    rejected++;
            }
        }

        return true;
    }

    private static StoredEvent? TryRead(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object)
            return null;
        string? id = Text(item, "id", MaxIdLength);
        string? aid = Text(item, "aid", MaxAidLength);
        string? kind = Text(item, "kind", MaxKindLength);
        string? time = Text(item, "time", 40);
        if (id is null || aid is null || kind is null || time is null
            || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':')
            || !kind.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_')
            || !DateTimeOffset.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out DateTimeOffset at)
            || !item.TryGetProperty("fields", out JsonElement fields)
            || fields.ValueKind != JsonValueKind.Object)
            return null;

        int count = 0;
        foreach (JsonProperty field in fields.EnumerateObject())
        {
            if (++count > MaxFields || field.Name.Length > 64 || field.Value.ValueKind != JsonValueKind.String
                || field.Value.GetString()!.Length > MaxFieldLength)
                return null;
        }

        string name = (kind switch
        {
            "analytics" => Text(fields, "operationCode", MaxFieldLength),
            "attribution" => Text(fields, "name", MaxFieldLength),
            _ => null,
        }) ?? "";
        double value = kind == "analytics"
            && Text(fields, "entrance", MaxFieldLength) is { } entrance
            && double.TryParse(entrance, NumberStyles.Float, CultureInfo.InvariantCulture, out double number)
            && double.IsFinite(number) ? number : 0;
        return new StoredEvent(id, aid, kind, name, at.ToUnixTimeMilliseconds(), value, fields.GetRawText());
    }

    private static string? Text(JsonElement obj, string member, int maxLength) =>
        obj.TryGetProperty(member, out JsonElement value) && value.ValueKind == JsonValueKind.String
        && value.GetString() is { Length: > 0 } text && text.Length <= maxLength ? text : null;

    private Task TooLargeAsync(HttpContext context) =>
        RefuseAsync(context, new CfgRefusal(StatusCodes.Status413PayloadTooLarge, "body too large"));

    private async Task RefuseAsync(HttpContext context, CfgRefusal refusal)
    {
        LogRefused(refusal.StatusCode, refusal.Reason);
        if (refusal.StatusCode == StatusCodes.Status413PayloadTooLarge && !context.Request.Body.CanSeek)
        {
            // Read what is left (bounded by the drain limit) so the client is not cut off before it reads the answer.
            try
            {
                byte[] sink = ArrayPool<byte>.Shared.Rent(64 * 1024);
                try
                {
                    while (await context.Request.Body.ReadAsync(sink, context.RequestAborted).ConfigureAwait(false) > 0)
                    {
                    }
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(sink);
                }
            }
            catch (BadHttpRequestException)
            {
                context.Response.Headers.Connection = "close";
            }
        }

        await Refusals.WriteAsync(context, refusal).ConfigureAwait(false);
    }

    private static bool Refuse(CfgRefusal reason, out CfgRefusal refusal)
    {
        refusal = reason;
        return false;
    }

    private static byte[]? Refused(CfgRefusal reason, out CfgRefusal refusal)
    {
        refusal = reason;
        return null;
    }

    [LoggerMessage(Level = LogLevel.Debug, Message = "events refused with {Status}: {Reason}")]
    private partial void LogRefused(int status, string reason);

    [LoggerMessage(Level = LogLevel.Debug, Message = "events: {Stored} stored, {Duplicates} already held, {Rejected} rejected")]
    private partial void LogStored(int stored, int duplicates, int rejected);

    [LoggerMessage(Level = LogLevel.Warning, Message = "events not stored: the store failed ({Kind}); answered 503")]
    private partial void LogStoreFailed(string kind);
}
