using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace NetLayer.Tests;

public sealed class HttpUtilsTests
{
    private static readonly byte[] DesKey = Encoding.UTF8.GetBytes("Pr0beDes");

    [Theory]
    [InlineData(new byte[] { 0xfb, 0xff }, "-_8")] // standard "+/8="
    [InlineData(new byte[] { 0xff, 0xef, 0xbe }, "_---")] // standard "/+++"
    [InlineData(new byte[] { 0x00 }, "AA")] // standard "AA=="
    [InlineData(new byte[0], "")]
    public void Url_safe_base64_swaps_the_alphabet_and_drops_padding(byte[] bytes, string expected) =>
        Assert.Equal(expected, HttpUtils.UrlBase64Encoding(bytes));

    [Fact]
    public void Url_safe_base64_agrees_with_the_platform_encoder_over_random_lengths()
    {
        var random = new Random(7);
        for (int length = 0; length < 200; length++)
        {
            var bytes = new byte[length];
            random.NextBytes(bytes);
            string ours = HttpUtils.UrlBase64Encoding(bytes);
            Assert.Equal(Base64Url.EncodeToString(bytes), ours);
            Assert.DoesNotContain('+', ours);
            Assert.DoesNotContain('/', ours);
            Assert.DoesNotContain('=', ours);
        }
    }

    [Theory]
    [InlineData("TwAbDes8-and-more", "TwAbDes8")]
    [InlineData("abc", "abc")]
    [InlineData("üüüüü", "üüüü")] // two UTF-8 bytes each: the cut is by bytes, not characters
    public void The_des_key_is_the_first_eight_utf8_bytes(string text, string expectedPrefix) =>
        Assert.Equal(Encoding.UTF8.GetBytes(expectedPrefix), HttpUtils.getDESKeyToBytes(text));

    [OpenSslFact(needsDes: true)]
    public void Des_matches_openssl_both_ways()
    {
        foreach (string text in new[] { "", "1234567", "12345678", "{\"did\":\"dev-7f3a\",\"lang\":\"ภาษาไทย\"}" })
        {
            byte[] ours = HttpUtils.EncryptString(text, DesKey);
            Assert.Equal(OpenSsl.DesEcbEncrypt(DesKey, Encoding.UTF8.GetBytes(text)), ours);
            Assert.Equal(text, Encoding.UTF8.GetString(OpenSsl.DesEcbDecrypt(DesKey, ours)));
            Assert.Equal(text, HttpUtils.DecryptString(OpenSsl.DesEcbEncrypt(DesKey, Encoding.UTF8.GetBytes(text)), DesKey));
        }
    }

    [Fact]
    public void Deciphering_bytes_that_are_not_cipher_text_is_a_clear_error()
    {
        Assert.ThrowsAny<CryptographicException>(() => HttpUtils.DecryptBytes(new byte[] { 1, 2, 3 }, DesKey));
        Assert.ThrowsAny<CryptographicException>(() => HttpUtils.EncryptString("x", Encoding.UTF8.GetBytes("short")));
    }

    [Theory]
    [InlineData("GET", "http://h:1/cfg?cid=845&sid=657&timestamp=5", "", "GET\n/cfg\ncid=845&sid=657&timestamp=5\n")]
    [InlineData("GET", "http://h:1/a/b", "", "GET\n/a/b\n\n")]
    [InlineData("POST", "https://h/base/x?timestamp=9", "{\"a\":1}", "POST\n/base/x\ntimestamp=9\n{\"a\":1}")]
    [InlineData("GET", "http://h/p?x=1?y=2", "plain body", "GET\n/p\nx=1?y=2\nplain body")] // a GET body is signed though never sent
    public void The_signature_is_hmac_sha256_of_method_path_query_and_plain_body(string method, string url, string body, string message)
    {
        var call = new WebRequest { body = body.Length > 0 ? body : null, request = new PlatformRequest(method) { Url = url } };

        string ours = HttpUtils.Signature(call, "s-probe");

        byte[] mac = OpenSsl.Available
            ? OpenSsl.HmacSha256("s-probe", Encoding.UTF8.GetBytes(message))
            : HMACSHA256.HashData("s-probe"u8, Encoding.UTF8.GetBytes(message));
        Assert.Equal(Base64Url.EncodeToString(mac), ours);
    }

    [Fact]
    public void A_url_without_a_path_cannot_be_signed()
    {
        var call = new WebRequest { request = new PlatformRequest("GET") { Url = "http://host?x=1" } };
        Assert.Throws<ArgumentException>(() => HttpUtils.Signature(call, "k"));
    }

    [Fact]
    public void ChangeType_hands_over_the_same_object_or_refuses_with_an_invalid_cast()
    {
        var response = new AssetResponse();
        Assert.Same(response, HttpUtils.ChangeType<AssetResponse>(response));
        Assert.Same(response, HttpUtils.ChangeType<object>(response));
        Assert.Null(HttpUtils.ChangeType<AssetResponse?>(null));
        Assert.Throws<InvalidCastException>(() => HttpUtils.ChangeType<NetworkTimeResponse>(response));
        Assert.Throws<InvalidCastException>(() => HttpUtils.ChangeType<int>(null));
    }
}
