using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Net;

/// <summary>
/// Sends HTTP calls on HttpClient and hands every outcome back on the frame loop through a
/// <see cref="MainThreadQueue"/>. Transport failures (name resolution, refused, reset, garbage, time-out,
/// abort) are reported apart from HTTP status: a 500 is an answer.
/// </summary>
public sealed class HttpTransport : IDisposable
{
    private const string Channel = "Net";

    // Headers HttpClient keeps on the content rather than on the request.
    [ProcessWide("a fixed table of header names, only read")]
    private static readonly HashSet<string> ContentHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Allow", "Content-Disposition", "Content-Encoding", "Content-Language", "Content-Length",
        "Content-Location", "Content-MD5", "Content-Range", "Content-Type", "Expires", "Last-Modified",
    };

    /// <summary>The largest answer body accepted; the game's answers are a few kilobytes.</summary>
    public const int DefaultMaxBodyBytes = 1024 * 1024;

    private readonly MainThreadQueue _queue;
    private readonly HttpClient _client;

    /// <summary>Answers with a larger body fail as <see cref="HttpTransportErrorKind.TooLarge"/>, read no further than that.</summary>
    public int MaxBodyBytes { get; init; } = DefaultMaxBodyBytes;

    public HttpTransport(MainThreadQueue queue, HttpMessageHandler? handler = null)
    {
        _queue = queue ?? throw new ArgumentNullException(nameof(queue));
        _client = handler is null
            ? new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All }, disposeHandler: true)
            : new HttpClient(handler, disposeHandler: false);
        // Time-outs are per call (and the net layer keeps its own); the client-wide one would cut long calls.
        _client.Timeout = Timeout.InfiniteTimeSpan;
    }

    /// <summary>Starts the call and returns at once; the outcome arrives on the frame loop.</summary>
    public HttpCall Send(HttpRequestSpec spec)
    {
        ArgumentNullException.ThrowIfNull(spec);
        var call = new HttpCall(spec, _queue);
        HttpRequestMessage message;
        try
        {
            message = BuildMessage(spec);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException or UriFormatException)
        {
            Log.Warning(Channel, $"Request not sent ({spec}): {e.Message}");
            var failure = HttpResult.Failure(HttpTransportErrorKind.InvalidRequest, $"invalid request: {e.Message}");
            _queue.Post(() => call.Complete(failure));
            return call;
        }

        _ = Task.Run(async () =>
        {
            var result = await TransferAsync(message, spec.Timeout, call.AbortToken).ConfigureAwait(false);
            message.Dispose();
            _queue.Post(() => call.Complete(result));
        });
        return call;
    }

    public void Dispose() => _client.Dispose();

    private static HttpRequestMessage BuildMessage(HttpRequestSpec spec)
    {
        if (string.IsNullOrWhiteSpace(spec.Method)) throw new ArgumentException("no method");
        if (!Uri.TryCreate(spec.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"'{spec.Url}' is not an absolute http(s) URL");
        if (spec.Timeout is { } t && t <= TimeSpan.Zero) throw new ArgumentException("time-out must be positive");

        var message = new HttpRequestMessage(new HttpMethod(spec.Method.Trim().ToUpperInvariant()), uri);
        try
        {
            if (spec.Body is not null) message.Content = new ByteArrayContent(spec.Body);
            foreach (var (name, value) in spec.Headers)
            {
                if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("empty header name");
                if (value is null || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
                    throw new ArgumentException($"header '{name}' has no value or a line break in it");
                if (ContentHeaders.Contains(name))
                {
                    // Without a body there is nothing for a content header to describe.
                    if (message.Content is null) continue;
                    message.Content.Headers.Remove(name);
                    if (!message.Content.Headers.TryAddWithoutValidation(name, value))
                        throw new ArgumentException($"header '{name}' is not valid");
                }
                else if (!message.Headers.TryAddWithoutValidation(name, value))
                {
                    throw new ArgumentException($"header '{name}' is not valid");
                }
            }
            if (message.Content is not null && spec.ContentType is not null)
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(spec.ContentType);
            return message;
        }
        catch
        {
            message.Dispose();
            throw;
        }
    }

    private async Task<HttpResult> TransferAsync(HttpRequestMessage message, TimeSpan? timeout, CancellationToken abort)
    {
        using var timer = timeout is { } t ? new CancellationTokenSource(t) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, timer.Token);
        try
        {
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength is { } announced && announced > MaxBodyBytes)
                return TooLarge($"{announced} bytes announced");
            var body = await ReadCappedAsync(response.Content, linked.Token).ConfigureAwait(false);
            if (body is null) return TooLarge("more than that sent");
            var headers = new List<KeyValuePair<string, string>>();
            foreach (var (name, values) in response.Headers)
                foreach (var v in values) headers.Add(new(name, v));
            foreach (var (name, values) in response.Content.Headers)
                foreach (var v in values) headers.Add(new(name, v));
            return HttpResult.Answer((int)response.StatusCode, body, headers, response.Content.Headers.ContentType?.CharSet);
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            return HttpResult.Failure(HttpTransportErrorKind.Aborted, "aborted");
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
        {
            return HttpResult.Failure(HttpTransportErrorKind.TimedOut, $"timed out after {timeout!.Value.TotalSeconds:0.###} s");
        }
        catch (OperationCanceledException e)
        {
            return HttpResult.Failure(HttpTransportErrorKind.Aborted, $"cancelled: {e.Message}");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or SocketException or ObjectDisposedException or InvalidOperationException)
        {
            var kind = Classify(e);
            return HttpResult.Failure(kind, $"{Describe(kind)}: {Innermost(e).Message}");
        }
    }

    private HttpResult TooLarge(string what)
    {
        var message = $"answer too large: over {MaxBodyBytes} bytes ({what})";
        Log.Warning(Channel, message);
        return HttpResult.Failure(HttpTransportErrorKind.TooLarge, message);
    }

    /// <summary>The whole body, or null as soon as it passes <see cref="MaxBodyBytes"/> (the rest is never read).</summary>
    private async Task<byte[]?> ReadCappedAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > MaxBodyBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    private static HttpTransportErrorKind Classify(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
        {
            if (x is SocketException s)
            {
                switch (s.SocketErrorCode)
                {
                    case SocketError.ConnectionRefused: return HttpTransportErrorKind.ConnectionRefused;
                    case SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain: return HttpTransportErrorKind.NameResolution;
                    case SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.Shutdown: return HttpTransportErrorKind.ConnectionReset;
                }
            }
        }
        if (e is HttpRequestException h)
        {
            switch (h.HttpRequestError)
            {
                case HttpRequestError.NameResolutionError: return HttpTransportErrorKind.NameResolution;
                case HttpRequestError.InvalidResponse or HttpRequestError.HttpProtocolError: return HttpTransportErrorKind.Protocol;
                case HttpRequestError.ResponseEnded: return HttpTransportErrorKind.ConnectionReset;
            }
        }
        if (e is IOException || e.InnerException is IOException) return HttpTransportErrorKind.ConnectionReset;
        if (e is ObjectDisposedException) return HttpTransportErrorKind.Aborted;
        return HttpTransportErrorKind.Other;
    }

    private static string Describe(HttpTransportErrorKind kind) => kind switch
    {
        HttpTransportErrorKind.NameResolution => "name resolution failed",
        HttpTransportErrorKind.ConnectionRefused => "connection refused",
        HttpTransportErrorKind.ConnectionReset => "connection reset",
        HttpTransportErrorKind.Protocol => "invalid answer",
        HttpTransportErrorKind.Aborted => "aborted",
        HttpTransportErrorKind.TooLarge => "answer too large",
        _ => "transport failure",
    };

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is not null) e = e.InnerException;
        return e;
    }
}
