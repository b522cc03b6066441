using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using NetLayer.Tests.Support;
using static NetLayer.Tests.Support.FaultServer;

namespace NetLayer.Tests;

/// <summary>What a web API call puts on the wire: URL and query order, timestamp, headers, body, signature.</summary>
public sealed class EnvelopeTests
{
    private static readonly byte[] ProbeDesKey = Encoding.UTF8.GetBytes(ProbeWebApi.DesKeyText);

    [Fact]
    public void A_signed_get_carries_caller_then_common_parameters_then_the_timestamp_and_signs_what_it_sends()
    {
        using var rig = new NetRig();
        using var server = new FaultServer(Plan.Ok());
        var api = new ProbeWebApi(server.Prefix);
        var builder = RequestBuilder.Create("/probe/path", "GET").SetQuery("b", "2").SetQuery("a", "one");
        builder.headers["X-First"] = "1";
        builder.headers["X-Second"] = "2";
        builder.body = "plain body"; // signed, never sent with a GET
        long sentAt = (long)(rig.Clock.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

        var answer = api.Send(builder);
        Assert.True(rig.Until(() => !answer.IsPending));

        var seen = Assert.Single(server.Requests);
        string device = seen.QueryValue("device");
        Assert.Equal(
            $"/probe/path?b=2&a=one&api_key={ProbeWebApi.ApiKeyValue}&device={device}&timestamp={sentAt}",
            seen.Target);
        Assert.Equal(rig.Face.DevicesInfo, Decipher(Base64Url.DecodeFromChars(device)));

        // Headers as set on the request, then their order on the wire (HttpClient keeps content headers for a body).
        var platform = answer.Value.request.request!;
        Assert.Equal(new[] { "Content-Type", "Accept", "X-First", "X-Second", "X-Signature" }, platform.Headers.Select(h => h.Key));
        Assert.Equal(new[] { "Accept", "X-First", "X-Second", "X-Signature" },
            seen.HeaderNames.Where(n => n is "Accept" or "X-First" or "X-Second" or "X-Signature"));
        Assert.Equal("application/json", seen.Header("Accept"));
        Assert.Empty(seen.Body);
        Assert.Null(seen.Header("Content-Type"));

        Assert.Equal(Sign($"GET\n/probe/path\n{seen.Query}\nplain body"), seen.Header("X-Signature"));
        // The call keeps the URL it was built with; only the attempt carries the timestamp.
        Assert.DoesNotContain("timestamp", answer.Value.request.url);
    }

    public static TheoryData<string, object?, bool> Bodies => new()
    {
        { "POST", "{\"score\":12,\"name\":\"ü\"}", true },
        { "POST", "", false },
        { "POST", 42, false },
        { "GET", "text", false },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Only_a_post_with_a_text_body_sends_a_body_and_it_is_the_raw_des_bytes(string method, object? body, bool sent)
    {
        using var rig = new NetRig();
        using var server = new FaultServer(Plan.Ok());
        var api = new ProbeWebApi(server.Prefix, commonParams: false);
        var builder = RequestBuilder.Create("/upload", method);
        builder.body = body;

        var answer = api.Send(builder);
        Assert.True(rig.Until(() => !answer.IsPending));

        var seen = Assert.Single(server.Requests);
        Assert.Equal(method, seen.Method);
        if (!sent)
        {
            Assert.Empty(seen.Body);
            return;
        }
        byte[] plain = Encoding.UTF8.GetBytes((string)body!);
        byte[] expected = OpenSsl.DesAvailable ? OpenSsl.DesEcbEncrypt(ProbeDesKey, plain) : HttpUtils.EncryptString((string)body!, ProbeDesKey);
        Assert.Equal(expected, seen.Body);
        Assert.Equal("application/json", seen.Header("Content-Type"));
        Assert.Equal(Sign($"POST\n/upload\n{seen.Query}\n{body}"), seen.Header("X-Signature"));
    }

    [Fact]
    public void Without_parameters_the_timestamp_opens_the_query()
    {
        using var rig = new NetRig();
        using var server = new FaultServer(Plan.Ok());
        var answer = new ProbeWebApi(server.Prefix, commonParams: false).Send(RequestBuilder.Create("/bare", "GET"));
        Assert.True(rig.Until(() => !answer.IsPending));

        var seen = Assert.Single(server.Requests);
        Assert.Matches("^/bare\\?timestamp=[0-9]+$", seen.Target);
        Assert.Equal(Sign($"GET\n/bare\n{seen.Query}\n"), seen.Header("X-Signature"));
    }

    [Fact]
    public void An_api_that_does_not_sign_sends_neither_timestamp_nor_signature_nor_common_parameters()
    {
        using var rig = new NetRig();
        using var server = new FaultServer(Plan.Ok("{\"currentTime\":1700000000000}"));
        var api = new NetworkTimeWebApi(ProbeWebApi.Row(server.Prefix));

        var answer = api.GetUtcTime(false);
        Assert.True(rig.Until(() => !answer.IsPending));

        var seen = Assert.Single(server.Requests);
        Assert.Equal(NetworkTimeWebApi.TimePath, seen.Target);
        Assert.Null(seen.Header("X-Signature"));
    }

    [Fact]
    public void Device_information_is_enciphered_once_per_api_object()
    {
        using var rig = new NetRig();
        using var server = new FaultServer(Plan.Ok());
        var api = new ProbeWebApi(server.Prefix);

        var first = api.Send(RequestBuilder.Create("/d", "GET"));
        rig.Face.DevicesInfo = "{\"did\":\"changed\"}";
        var second = api.Send(RequestBuilder.Create("/d", "GET"));
        Assert.True(rig.Until(() => !first.IsPending && !second.IsPending));

        var devices = server.Requests.Select(r => r.QueryValue("device")).Distinct().ToList();
        Assert.Single(devices);
        Assert.Equal(1, rig.Face.DevicesInfoReads);
        Assert.NotEqual(devices[0], new ProbeWebApi(server.Prefix).DeviceInfo); // a new object reads again
    }

    [Fact]
    public void Conditions_travel_enciphered_as_json_after_the_common_parameters()
    {
        using var rig = new NetRig();
        using var server = new FaultServer(Plan.Ok());
        var builder = RequestBuilder.Create("/q", "GET");
        builder.conditions = new Dictionary<string, object> { ["level"] = 12, ["country"] = "US" };

        var answer = new ProbeWebApi(server.Prefix).Send(builder);
        Assert.True(rig.Until(() => !answer.IsPending));

        var seen = Assert.Single(server.Requests);
        Assert.Equal(new[] { "api_key", "device", "conditions", "timestamp" }, seen.QueryPairs.Select(p => p.Key));
        Assert.Equal("{\"level\":12,\"country\":\"US\"}", Decipher(Base64Url.DecodeFromChars(seen.QueryValue("conditions"))));
    }

    [Fact]
    public void A_call_that_cannot_be_sent_is_a_transport_failure_and_its_url_with_the_key_is_not_logged()
    {
        using var rig = new NetRig();
        using var server = new FaultServer(Plan.Ok());
        rig.Face.AutoAnswer = _ => new RetryResult(false, true);
        var nowhere = new ProbeWebApi(""); // a row without prefix
        var badHeader = RequestBuilder.Create("/h", "GET").SetSync(true);
        badHeader.headers["X-Bad"] = "line\r\nbreak";

        var first = nowhere.Send(RequestBuilder.Create("/cfg", "GET").SetSync(true).SetInterrupt(true));
        var second = new ProbeWebApi(server.Prefix).Send(badHeader);
        var third = new ProbeWebApi(server.Prefix).Send(RequestBuilder.Create("/ok", "GET").SetSync(true));
        Assert.True(rig.Until(() => !third.IsPending));

        Assert.Equal(RespAction.NetworkError, first.Value.action); // after the prompt, given up
        Assert.Single(rig.Face.Prompts);
        Assert.Equal(RespAction.NetworkError, second.Value.action);
        Assert.Equal(RespAction.Completed, third.Value.action);
        Assert.Equal("/ok", Assert.Single(server.Requests).Path);
        Assert.DoesNotContain(rig.Logs.Lines, l => l.Message.Contains(ProbeWebApi.ApiKeyValue, StringComparison.Ordinal));
    }

    private static string Decipher(byte[] cipher) => OpenSsl.DesAvailable
        ? Encoding.UTF8.GetString(OpenSsl.DesEcbDecrypt(ProbeDesKey, cipher))
        : HttpUtils.DecryptString(cipher, ProbeDesKey);

    private static string Sign(string message)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(message);
        byte[] mac = OpenSsl.Available
            ? OpenSsl.HmacSha256(ProbeWebApi.Secret, bytes)
            : HMACSHA256.HashData(Encoding.UTF8.GetBytes(ProbeWebApi.Secret), bytes);
        return Base64Url.EncodeToString(mac);
    }
}
