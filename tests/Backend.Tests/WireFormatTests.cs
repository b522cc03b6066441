using System.Text;

namespace Tumblewise.Backend.Tests;

/// <summary>The signature and cipher against known answers made with openssl, and against openssl itself.</summary>
public sealed class WireFormatTests : IClassFixture<BackendFixture>
{
    // printf '%s' "$MSG" | openssl dgst -sha256 -hmac test-secret -binary | base64 | tr '+/' '-_' | tr -d '='
    private const string SignedUrl = "/cfg?cid=845&sid=657&gzip=0&cversion=12&local=US&utm_source=organic&entrance=1&cdays=3"
        + "&isupgrade=2&aid=device-0001&user_from=0&prodkey=test-prodkey&campaign=&timestamp=1798000000000";
    private const string SignedUrlSignature = "TyswRcZRLI7H5VhdEAOwufE-DrwzYkBr2UTma-5Y_6s";

    // printf '%s' "$PLAIN" | openssl enc -des-ecb -provider legacy -provider default -K <hex of Qz7wLm3p> -nosalt | base64 -w0
    private const string EmptyAnswer = "{\"success\":true,\"datas\":{\"infos\":{\"cfgs\":[]}}}";
    private const string EmptyAnswerCipher = "/+lsMCGK7oUYhSsy44ja+vYWPTMoXqEDpvGSPgrWWakaqcwabppuo8b1c3fXra9Z";

    private readonly BackendFixture m_fixture;

    public WireFormatTests(BackendFixture fixture)
    {
        m_fixture = fixture;
    }

    [Fact]
    public void SignatureMatchesTheKnownAnswer()
    {
        (string path, string query) = CfgRequestValidator.SplitTarget(SignedUrl);
        string message = EnvelopeCrypto.SignedMessage("GET", path, query, "");

        Assert.Equal(SignedUrlSignature, EnvelopeCrypto.Signature(message, Encoding.UTF8.GetBytes(TestKeys.ApiSecret)));
        Assert.Equal(SignedUrlSignature, GameClient.Sign("GET", SignedUrl, TestKeys.ApiSecret));
    }

    [Fact]
    public void CipherMatchesTheKnownAnswer()
    {
        using var cipher = new DesCipher(EnvelopeCrypto.DesKeyBytes(TestKeys.DesKey));

        Assert.Equal(EmptyAnswerCipher, Convert.ToBase64String(cipher.Encrypt(Encoding.UTF8.GetBytes(EmptyAnswer))));
    }

    [Theory]
    [InlineData("http://host:8080/cfg?a=1&b=2", "/cfg", "a=1&b=2")]
    [InlineData("/cfg?a=1?b", "/cfg", "a=1?b")]
    [InlineData("/cfg", "/cfg", "")]
    [InlineData("https://h/base/cfg", "/base/cfg", "")]
    public void TargetsSplitLikeTheClientSplitsItsUrl(string target, string path, string query)
    {
        Assert.Equal((path, query), CfgRequestValidator.SplitTarget(target));
    }

    [Theory]
    [InlineData("Qz7wLm3p", "Qz7wLm3p")]
    [InlineData("Qz7wLm3pEXTRA", "Qz7wLm3p")]
    public void DesKeyIsTheFirstEightUtf8Bytes(string text, string key)
    {
        Assert.Equal(Encoding.UTF8.GetBytes(key), EnvelopeCrypto.DesKeyBytes(text));
    }

    [OpenSslFact]
    public void HmacAgreesWithOpenSslOnRandomInput()
    {
        var random = new Random(657);
        for (int i = 0; i < 5; i++)
        {
            string secret = RandomText(random, 1 + random.Next(40));
            string message = $"GET\n/cfg\n{RandomText(random, random.Next(300))}\n";
            byte[] reference = OpenSsl.Run(["dgst", "-sha256", "-hmac", secret, "-binary"], Encoding.UTF8.GetBytes(message));

            Assert.Equal(
                Convert.ToBase64String(reference).TrimEnd('=').Replace('+', '-').Replace('/', '_'),
                EnvelopeCrypto.Signature(message, Encoding.UTF8.GetBytes(secret)));
        }
    }

    [OpenSslFact(needsDes: true)]
    public async Task LiveAnswerDeciphersWithOpenSsl()
    {
        string url = GameClient.PathAndQuery(m_fixture.Client.Query("device-ossl", "657,638"), GameClient.Now());
        using HttpResponseMessage response = await m_fixture.Http.SendAsync(m_fixture.Client.SignedRequest(url));
        byte[] cipher = Convert.FromBase64String(await response.Content.ReadAsStringAsync());

        byte[] plain = OpenSsl.Run(
            ["enc", "-d", "-des-ecb", "-provider", "legacy", "-provider", "default", "-nosalt", "-K", Convert.ToHexString(Encoding.UTF8.GetBytes(TestKeys.DesKey))],
            cipher);

        string text = Encoding.UTF8.GetString(plain);
        Assert.StartsWith("{\"success\":true,\"datas\":{\"infos_657\":{\"cfgs\":[", text, StringComparison.Ordinal);
        Assert.Equal(m_fixture.Client.Decipher(Convert.ToBase64String(cipher)), text);
    }

    private static string RandomText(Random random, int length)
    {
        const string alphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_=&.,:";
        return string.Create(length, random, (span, r) =>
        {
            for (int i = 0; i < span.Length; i++)
                span[i] = alphabet[r.Next(alphabet.Length)];
        });
    }
}
