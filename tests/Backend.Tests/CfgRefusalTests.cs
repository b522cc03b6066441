using System.Text.Json;

namespace Tumblewise.Backend.Tests;

/// <summary>Requests that fail a check get a 4xx with a short reason, in the documented order of checks.</summary>
public sealed class CfgRefusalTests : IClassFixture<BackendFixture>
{
    private const long HourMs = 3_600_000;

    private readonly BackendFixture m_fixture;

    public CfgRefusalTests(BackendFixture fixture)
    {
        m_fixture = fixture;
    }

    public static TheoryData<string, int, string> Cases => new()
    {
        { "signature byte changed", 401, "bad signature" },
        { "signed with another secret", 401, "bad signature" },
        { "query changed after signing", 401, "bad signature" },
        { "no signature header", 401, "missing signature" },
        { "two signature headers", 401, "bad signature" },
        { "timestamp an hour old", 401, "timestamp outside the accepted window" },
        { "timestamp an hour ahead", 401, "timestamp outside the accepted window" },
        { "wrong prodkey", 401, "unknown prodkey" },
        { "wrong prodkey and old timestamp", 401, "unknown prodkey" },
        { "missing cid", 400, "missing parameter cid" },
        { "missing sid", 400, "missing parameter sid" },
        { "missing aid", 400, "missing parameter aid" },
        { "missing prodkey", 400, "missing parameter prodkey" },
        { "missing timestamp", 400, "missing parameter timestamp" },
        { "empty aid", 400, "missing parameter aid" },
        { "missing aid and wrong prodkey", 400, "missing parameter aid" },
        { "repeated aid", 400, "repeated parameter aid" },
        { "sid not numbers", 400, "malformed parameter sid" },
        { "timestamp not a number", 400, "malformed parameter timestamp" },
        { "timestamp beyond 64 bits", 400, "malformed parameter timestamp" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task RefusedWithReason(string scenario, int status, string reason)
    {
        using HttpRequestMessage request = Build(scenario);
        using HttpResponseMessage response = await m_fixture.Http.SendAsync(request);
        string body = await response.Content.ReadAsStringAsync();

        Assert.Equal(status, (int)response.StatusCode);
        using JsonDocument json = JsonDocument.Parse(body);
        Assert.False(json.RootElement.GetProperty("success").GetBoolean());
        Assert.Equal(reason, json.RootElement.GetProperty("error").GetString());
        foreach (string secret in new[] { TestKeys.ApiKey, TestKeys.ApiSecret, TestKeys.DesKey })
            Assert.DoesNotContain(secret, body, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("POST", "/cfg", 405)]
    [InlineData("GET", "/nothing-here", 404)]
    public async Task OtherRoutesAndMethodsAreClientErrors(string method, string path, int status)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), path) { Content = new StringContent("x") };
        using HttpResponseMessage response = await m_fixture.Http.SendAsync(request);

        Assert.Equal(status, (int)response.StatusCode);
    }

    private HttpRequestMessage Build(string scenario)
    {
        GameClient client = m_fixture.Client;
        long now = GameClient.Now();
        List<KeyValuePair<string, string>> query = client.Query("device-9");
        long timestamp = now;
        string? signature = null;
        string? secret = null;
        Func<string, string>? afterSigning = null;
        bool noHeader = false, twoHeaders = false;
        string? rawTimestamp = null;

        switch (scenario)
        {
            case "signature byte changed": signature = "flip"; break;
            case "signed with another secret": secret = "not-the-secret"; break;
            case "query changed after signing": afterSigning = url => url.Replace("aid=device-9", "aid=device-8"); break;
            case "no signature header": noHeader = true; break;
            case "two signature headers": twoHeaders = true; break;
            case "timestamp an hour old": timestamp = now - HourMs; break;
            case "timestamp an hour ahead": timestamp = now + HourMs; break;
            case "wrong prodkey": query = client.Query("device-9", prodkey: "other-key"); break;
            case "wrong prodkey and old timestamp":
                query = client.Query("device-9", prodkey: "other-key");
                timestamp = now - HourMs;
                break;
            case "missing aid and wrong prodkey":
                query = client.Query("device-9", prodkey: "other-key");
                query.RemoveAll(p => p.Key == "aid");
                break;
            case "repeated aid": query.Add(new("aid", "device-9")); break;
            case "empty aid": query = client.Query(""); break;
            case "sid not numbers": query = client.Query("device-9", sid: "657,abc"); break;
            case "timestamp not a number": rawTimestamp = "12e5"; break;
            case "timestamp beyond 64 bits": rawTimestamp = "99999999999999999999"; break;
            case "missing timestamp": rawTimestamp = ""; break;
            default:
                string missing = scenario["missing ".Length..];
                Assert.Equal(1, query.RemoveAll(p => p.Key == missing));
                break;
        }

        string url = GameClient.PathAndQuery(query, timestamp);
        if (rawTimestamp is not null)
            url = url[..url.LastIndexOf("&timestamp=", StringComparison.Ordinal)] + (rawTimestamp.Length > 0 ? "&timestamp=" + rawTimestamp : "");
        string sig = GameClient.Sign("GET", url, secret ?? client.Secret);
        if (signature == "flip")
        {
            byte[] raw = Convert.FromBase64String(Pad(sig.Replace('-', '+').Replace('_', '/')));
            raw[7] ^= 0x01;
            sig = Convert.ToBase64String(raw).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        }

        if (afterSigning is not null)
            url = afterSigning(url);
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (!noHeader)
            request.Headers.TryAddWithoutValidation("X-Signature", sig);
        if (twoHeaders)
            request.Headers.TryAddWithoutValidation("X-Signature", sig);
        return request;
    }

    private static string Pad(string base64) => base64 + new string('=', (4 - base64.Length % 4) % 4);
}
