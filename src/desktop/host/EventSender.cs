using System.Globalization;
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Engine.Config;
using Engine.Core;
using Engine.Diagnostics;
using NetLayer;

namespace Tumblewise.Desktop;

/// <summary>
/// Sends the event queue to the back-end's "/events" every <see cref="Period"/> seconds of game time and
/// once more when the game quits: batches in order, gzip-compressed, at most <see cref="MaxBodyBytes"/>
/// each, signed with the AB centre's server row (its key as "prodkey", a wall-clock "timestamp", and
/// "X-Signature" over method, path, query and the SHA-256 of the body). A batch leaves the queue only
/// when the back-end has taken it; otherwise it waits for the next turn. One send at a time, off the
/// game thread.
/// </summary>
public sealed class EventSender : WorldSystem
{
    public const float Period = 30f;
    public const int MaxBodyBytes = 1024 * 1024;
    public const int MaxEvents = 2000;
    private const string Channel = "Host";
    private static readonly TimeSpan s_quitBudget = TimeSpan.FromSeconds(5);

    private readonly EventOutbox _outbox;
    private readonly HttpClient _http;
    private readonly TimeProvider _wall;
    private readonly Func<ServerPrefixCfg> _server;
    private readonly CancellationTokenSource _stop = new();
    private double _last = double.NegativeInfinity;
    private Task? _sending;

    /// <param name="server">The server row to send to, read at each turn (its prefix may be set after start-up).</param>
    public EventSender(EventOutbox outbox, Func<ServerPrefixCfg> server, TimeProvider? wall = null, HttpMessageHandler? handler = null)
    {
        _outbox = outbox;
        _server = server;
        _wall = wall ?? TimeProvider.System;
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        _http.Timeout = TimeSpan.FromSeconds(20);
        _http.MaxResponseContentBufferSize = 64 * 1024;
    }

    public override int Order => 1100;

    /// <summary>Events the back-end took during this run.</summary>
    public long Sent => Interlocked.Read(ref _sent);
    private long _sent;

    /// <summary>Starts sending <paramref name="host"/>'s events from the world's data folder to the AB centre's server.</summary>
    public static EventSender Attach(World world, DesktopHost host)
    {
        var outbox = host.QueueEventsIn(world.DataDirectory);
        var sender = new EventSender(outbox, () =>
        {
            var row = new ServerPrefixCfg { key = 3 };
            row.ApplySettings(AppSettings.Current);
            return row;
        });
        world.AddSystem(sender);
        return sender;
    }

    public override void EndFrame()
    {
        double now = World.Time.RealtimeSinceStartup;
        if (now - _last < Period || _sending is { IsCompleted: false }) return;
        _last = now;
        if (!_outbox.HasPending) return;
        _sending = Task.Run(() => SendAllAsync(_stop.Token));
    }

    /// <summary>Sends every waiting batch until the queue is empty or a batch is refused; true when the queue is empty.</summary>
    public async Task<bool> SendAllAsync(CancellationToken cancellationToken)
    {
        int maxEvents = MaxEvents;
        while (!cancellationToken.IsCancellationRequested)
        {
            var batch = _outbox.Take(maxEvents, 4L * MaxBodyBytes);
            if (batch is null) return true;
            if (batch.Lines.Count == 0)
            {
                _outbox.Acknowledge(batch);
                continue;
            }
            byte[] body = Gzip(batch.Json());
            if (body.Length > MaxBodyBytes)
            {
                if (maxEvents == 1)
                {
                    // One event that does not fit in a request can never be sent.
                    Log.Warning(Channel, "an event too big to send was dropped from the queue");
                    _outbox.Acknowledge(batch);
                    continue;
                }
                maxEvents = Math.Max(1, maxEvents / 2);
                continue;
            }
            if (!await PostAsync(body, cancellationToken).ConfigureAwait(false)) return false;
            _outbox.Acknowledge(batch);
            Interlocked.Add(ref _sent, batch.Lines.Count);
        }
        return false;
    }

    public override void Dispose()
    {
        // The game is quitting: finish the send under way, then send what is left, within a bound.
        var deadline = _wall.GetUtcNow() + s_quitBudget;
        try
        {
            _sending?.Wait(s_quitBudget);
            var left = deadline - _wall.GetUtcNow();
            if (left > TimeSpan.Zero && _outbox.HasPending)
            {
                using var budget = new CancellationTokenSource(left);
                if (!Task.Run(() => SendAllAsync(budget.Token)).Wait(left))
                    Log.Warning(Channel, "the last events were not sent before quitting; they are sent at the next start");
            }
        }
        catch (AggregateException e)
        {
            Log.Warning(Channel, $"sending events at quit failed: {e.InnerException?.Message}; they are sent at the next start");
        }
        finally
        {
            _stop.Cancel();
            _stop.Dispose();
            _http.Dispose();
            _outbox.Dispose();
            if (Sent > 0 || _outbox.Dropped > 0) Log.Info(Channel, $"events sent to the back-end this run: {Sent}; dropped from a full queue ever: {_outbox.Dropped}");
        }
    }

    private async Task<bool> PostAsync(byte[] body, CancellationToken cancellationToken)
    {
        var server = _server();
        if (server.Prefix.Length == 0) return false;
        string path = "/events";
        string query = "prodkey=" + Uri.EscapeDataString(server.ApiKey) + "&timestamp="
            + _wall.GetUtcNow().ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, server.Prefix.TrimEnd('/') + path + "?" + query);
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            request.Content.Headers.ContentEncoding.Add("gzip");
            request.Headers.TryAddWithoutValidation("X-Signature", Signature("POST", path, query, body, server.ApiSecret));
            // Only the status matters: the answer's body is never read, whatever a server sends.
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) return true;
            Log.Warning(Channel, $"the back-end did not take a batch of events ({(int)response.StatusCode}); it is sent again later");
            return false;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException)
        {
            Log.Info(Channel, $"events not sent now ({e.GetType().Name}); they wait in the queue");
            return false;
        }
    }

    /// <summary>HMAC-SHA256 of "METHOD\nPATH\nQUERY\nBODYLINE" in URL-safe Base64, the body line being the URL-safe Base64 SHA-256 of the body.</summary>
    public static string Signature(string method, string path, string query, ReadOnlySpan<byte> body, string secret)
    {
        string digest = Base64Url(SHA256.HashData(body));
        return Base64Url(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes($"{method}\n{path}\n{query}\n{digest}")));
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] Gzip(byte[] plain)
    {
        var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(plain);
        return buffer.ToArray();
    }
}
