using System.Security.Cryptography;
using System.Text;

namespace Tumblewise.Backend.Tests;

/// <summary>
/// An independent client of the AB-test centre, written from the wire recipe: the game's query order,
/// "timestamp" last, HMAC-SHA256 over "METHOD\nPATH\nQUERY\nBODY" in URL-safe Base64 without padding,
/// and an answer that is Base64 of DES-ECB/PKCS#7 bytes.
/// </summary>
internal sealed class GameClient
{
    private readonly HttpClient m_http;

    public GameClient(HttpClient http, string apiKey = TestKeys.ApiKey, string secret = TestKeys.ApiSecret, string desKey = TestKeys.DesKey)
    {
        m_http = http;
        ApiKey = apiKey;
        Secret = secret;
        DesKey = desKey;
    }

    public string ApiKey { get; }

    public string Secret { get; }

    public string DesKey { get; }

    public static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>The query the game sends before "timestamp", in its order.</summary>
    public List<KeyValuePair<string, string>> Query(string aid, string sid = "657", string? prodkey = null) =>
    [
        new("cid", "845"), new("sid", sid), new("gzip", "0"), new("cversion", "12"), new("local", "US"),
        new("utm_source", "organic"), new("entrance", "1"), new("cdays", "3"), new("isupgrade", "2"),
        new("aid", aid), new("user_from", "0"), new("prodkey", prodkey ?? ApiKey), new("campaign", ""),
    ];

    public static string PathAndQuery(IEnumerable<KeyValuePair<string, string>> query, long timestamp) =>
        "/cfg?" + string.Join("&", query.Select(p => p.Key + "=" + p.Value)) + "&timestamp=" + timestamp;

    public static string Sign(string method, string pathAndQuery, string secret)
    {
        int mark = pathAndQuery.IndexOf('?');
        string path = mark > 0 ? pathAndQuery[..mark] : pathAndQuery;
        string query = mark > 0 ? pathAndQuery[(mark + 1)..] : "";
        byte[] mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes($"{method}\n{path}\n{query}\n"));
        return Convert.ToBase64String(mac).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    public HttpRequestMessage SignedRequest(string pathAndQuery, string? signature = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, pathAndQuery);
        request.Headers.TryAddWithoutValidation("X-Signature", signature ?? Sign("GET", pathAndQuery, Secret));
        return request;
    }

    /// <summary>Sends a valid signed request and returns the deciphered JSON text.</summary>
    public async Task<string> FetchAsync(string aid, string sid = "657") => Decipher(await FetchCipherAsync(aid, sid));

    /// <summary>Sends a valid signed request and returns the answer as sent: Base64 of the enciphered JSON.</summary>
    public async Task<string> FetchCipherAsync(string aid, string sid = "657")
    {
        using HttpResponseMessage response = await m_http.SendAsync(SignedRequest(PathAndQuery(Query(aid, sid), Now())));
        string body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == System.Net.HttpStatusCode.OK, $"{(int)response.StatusCode}: {body}");
        return body;
    }

    public string Decipher(string base64)
    {
        using var des = DES.Create();
        des.Key = Encoding.UTF8.GetBytes(DesKey)[..8];
        return Encoding.UTF8.GetString(des.DecryptEcb(Convert.FromBase64String(base64), PaddingMode.PKCS7));
    }
}
