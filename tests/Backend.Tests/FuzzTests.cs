using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tumblewise.Backend.Tests;

/// <summary>Malformed requests of every shape: never a 5xx, and the service keeps answering.</summary>
public sealed class FuzzTests : IClassFixture<BackendFixture>
{
    private static readonly string[] s_names =
        ["cid", "sid", "aid", "prodkey", "timestamp", "gzip", "cversion", "CID", "Aid", "", "x", "timestamp[]", "%61id"];

    private static readonly string[] s_nasty =
        ["", "%", "%zz", "%00", "%ff%fe", "%%%", "&&", "==", "=", ";", "+", "-1", "0", "2147483648", "9223372036854775808",
         "1e3", " ", "%20", "\u00e9", "😀", "<script>", "'", "\"", "\\", "657,", ",657", "657,,638", "NaN", "null", "[]"];

    private readonly BackendFixture m_fixture;

    public FuzzTests(BackendFixture fixture)
    {
        m_fixture = fixture;
    }

    [Fact]
    public async Task TenThousandMalformedCfgRequestsGetNoServerError()
    {
        var statuses = new int[600];
        int transportFailures = 0;
        await Parallel.ForEachAsync(Enumerable.Range(0, 10_000), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, ct) =>
        {
            using HttpRequestMessage request = Malformed(new Random(i));
            try
            {
                using HttpResponseMessage response = await m_fixture.Http.SendAsync(request, ct);
                Interlocked.Increment(ref statuses[Math.Min((int)response.StatusCode, 599)]);
            }
            catch (HttpRequestException)
            {
                Interlocked.Increment(ref transportFailures);
            }
        });

        Assert.Equal(0, statuses[500..].Sum());
        Assert.Equal(0, transportFailures);
        Assert.True(statuses[400..500].Sum() > 9_000, "almost every malformed request is refused");
        await m_fixture.Client.FetchAsync("device-after-fuzz");
    }

    [Fact]
    public async Task ProtocolGarbageOnRawSocketsGetsNoServerError()
    {
        var random = new Random(845);
        var uri = m_fixture.Http.BaseAddress!;
        string[] fixedCases =
        [
            "GET /cfg HTTP/1.1\r\n\r\n",
            "GET /cfg?\u0000 HTTP/1.1\r\nHost: x\r\n\r\n",
            "GET /cfg?aid=%ZZ HTTP/1.1\r\nHost: x\r\nX-Signature: \u00ff\u00fe\r\n\r\n",
            "GET /cfg?" + new string('a', 20_000) + " HTTP/1.1\r\nHost: x\r\n\r\n",
            "GET /cfg HTTP/1.1\r\nHost: x\r\nX-Signature: " + new string('s', 40_000) + "\r\n\r\n",
            "GET /cfg HTTP/1.1\r\nHost: x\r\nContent-Length: 99999999\r\n\r\nabc",
            "GET /cfg HTTP/1.1\r\nHost: x\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\n",
            "GET http://evil/cfg?cid=1 HTTP/1.1\r\nHost: x\r\n\r\n",
            "BREW /cfg HTTP/1.1\r\nHost: x\r\n\r\n",
            "GET /cfg HTTP/1\r\nHost: x\r\n\r\n",
            "GET /cfg HTTP/9.9\r\nHost: x\r\n\r\n",
        ];
        var cases = fixedCases.Select(Encoding.Latin1.GetBytes).ToList();
        for (int i = 0; i < 100; i++)
        {
            byte[] junk = new byte[random.Next(1, 2000)];
            random.NextBytes(junk);
            cases.Add(i % 2 == 0 ? junk : [.. Encoding.ASCII.GetBytes("GET /cfg?"), .. junk, .. Encoding.ASCII.GetBytes(" HTTP/1.1\r\nHost: x\r\n\r\n")]);
        }

        foreach (byte[] bytes in cases)
        {
            string statusLine = await SendRawAsync(uri, bytes);
            // The one 5xx allowed: the HTTP server itself answers an unknown protocol version with 505,
            // before any of our code runs.
            Assert.False(statusLine.StartsWith("HTTP/1.1 5", StringComparison.Ordinal) && !statusLine.StartsWith("HTTP/1.1 505", StringComparison.Ordinal), statusLine);
        }

        await m_fixture.Client.FetchAsync("device-after-garbage");
    }

    private HttpRequestMessage Malformed(Random random)
    {
        GameClient client = m_fixture.Client;
        var query = client.Query(random.Next(3) == 0 ? "" : "fuzz-" + random.Next(100));
        string url = GameClient.PathAndQuery(query, GameClient.Now() + random.Next(-1_000_000, 1_000_000));
        string? signature = GameClient.Sign("GET", url, client.Secret);
        var headers = new List<(string, string)>();

        switch (random.Next(6))
        {
            case 0: // random query from known and odd names
                url = "/cfg?" + string.Join(random.Next(4) == 0 ? ";" : "&", Enumerable.Range(0, random.Next(0, 20))
                    .Select(_ => Pick(random, s_names) + (random.Next(5) == 0 ? "" : "=") + Value(random)));
                break;
            case 1: // a valid query with a few characters changed, dropped or inserted
                var chars = new StringBuilder(url);
                for (int m = random.Next(1, 6); m > 0; m--)
                {
                    int at = random.Next(5, chars.Length);
                    switch (random.Next(3))
                    {
                        case 0: chars[at] = (char)random.Next(33, 127); break;
                        case 1: chars.Remove(at, 1); break;
                        default: chars.Insert(at, Pick(random, s_nasty)); break;
                    }
                }

                url = chars.ToString();
                break;
            case 2: // parameters repeated or removed
                var pairs = url[5..].Split('&').ToList();
                if (random.Next(2) == 0)
                    pairs.Add(pairs[random.Next(pairs.Count)]);
                else
                    pairs.RemoveAt(random.Next(pairs.Count));
                url = "/cfg?" + string.Join("&", pairs);
                break;
            case 3: // odd signature headers
                signature = random.Next(4) switch
                {
                    0 => new string('A', random.Next(1, 5000)),
                    1 => "%%%===!!!",
                    2 => signature + "=",
                    _ => Convert.ToBase64String(Encoding.UTF8.GetBytes(Value(random))),
                };
                if (random.Next(3) == 0)
                    headers.Add(("X-Signature", signature));
                break;
            case 4: // huge values
                url += "&aid=" + new string('x', random.Next(200, 12_000));
                if (random.Next(2) == 0)
                    headers.Add(("X-Big", new string('h', random.Next(1000, 20_000))));
                break;
            default: // valid shape, wrong numbers
                url = url.Replace("cid=845", "cid=" + Value(random)).Replace("sid=657", "sid=" + Value(random) + "," + Value(random));
                break;
        }

        var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (signature is not null && random.Next(10) != 0)
            request.Headers.TryAddWithoutValidation("X-Signature", signature);
        foreach ((string name, string value) in headers)
            request.Headers.TryAddWithoutValidation(name, value);
        return request;
    }

    private static string Value(Random random) => random.Next(3) switch
    {
        0 => Pick(random, s_nasty),
        1 => random.NextInt64().ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => string.Concat(Enumerable.Range(0, random.Next(1, 4)).Select(_ => Pick(random, s_nasty))),
    };

    private static string Pick(Random random, string[] items) => items[random.Next(items.Length)];

    private static async Task<string> SendRawAsync(Uri uri, byte[] bytes)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, uri.Port);
        try
        {
            await socket.SendAsync(bytes, SocketFlags.None);
            socket.Shutdown(SocketShutdown.Send);
        }
        catch (SocketException)
        {
            // The server may close early on a request it already refused.
        }

        var buffer = new byte[256];
        int read = 0;
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            read = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token);
        }
        catch (SocketException)
        {
        }

        string text = Encoding.Latin1.GetString(buffer, 0, read);
        int end = text.IndexOf('\r');
        return end >= 0 ? text[..end] : text;
    }
}
