using System.Net;
using System.Text;
using System.Text.Json;

namespace Tumblewise.Backend.Tests;

/// <summary>
/// Enciphered answers are shared by every request with the same assignment, yet each request still
/// passes its own signature check, and each answer is the one its device's variants call for.
/// </summary>
public sealed class CfgAnswerCacheTests : IClassFixture<BackendFixture>
{
    private static readonly AbTestCatalog s_catalog = AbTestCatalog.Load(Path.Combine(AppContext.BaseDirectory, "abtests.json"));

    private readonly BackendFixture m_fixture;

    public CfgAnswerCacheTests(BackendFixture fixture)
    {
        m_fixture = fixture;
    }

    [Fact]
    public async Task SameAssignmentSameBytesAndADifferentOneItsOwnAnswer()
    {
        AbTest test = s_catalog.Find(657)!;
        string[] devices = [.. Enumerable.Range(0, 200).Select(i => $"cache-device-{i}")];
        string first = devices[0];
        string twin = devices.Skip(1).First(d => Variant(test, d) == Variant(test, first));
        string other = devices.First(d => Variant(test, d) != Variant(test, first));

        string answer = await m_fixture.Client.FetchCipherAsync(first);
        Assert.Equal(answer, await m_fixture.Client.FetchCipherAsync(first));
        Assert.Equal(answer, await m_fixture.Client.FetchCipherAsync(twin));

        string otherAnswer = await m_fixture.Client.FetchCipherAsync(other);
        Assert.NotEqual(answer, otherAnswer);
        foreach ((string device, string cipher) in new[] { (first, answer), (twin, answer), (other, otherAnswer) })
            Assert.Equal(Variant(test, device).CfgsJson, Cfgs(m_fixture.Client.Decipher(cipher), "infos"));
    }

    [Theory]
    [InlineData("657", "657,657")] // same variant, but several ids name the member "infos_657"
    [InlineData("657,638", "638,657")] // members in the order sent
    [InlineData("999,657", "998,657")] // ids the catalogue does not hold still name their member
    public async Task TheIdsSentDecideTheAnswerAsWellAsTheVariants(string sid, string otherSid)
    {
        const string device = "cache-device-ids";
        string answer = m_fixture.Client.Decipher(await m_fixture.Client.FetchCipherAsync(device, sid));
        string otherAnswer = m_fixture.Client.Decipher(await m_fixture.Client.FetchCipherAsync(device, otherSid));

        Assert.NotEqual(answer, otherAnswer);
        Assert.Equal(ExpectedMembers(sid), Members(answer));
        Assert.Equal(ExpectedMembers(otherSid), Members(otherAnswer));
    }

    [Fact]
    public async Task ACachedAnswerIsNotSentForABadSignature()
    {
        const string device = "cache-device-signed";
        await m_fixture.Client.FetchCipherAsync(device);
        string url = GameClient.PathAndQuery(m_fixture.Client.Query(device), GameClient.Now());
        string signature = GameClient.Sign("GET", url, TestKeys.ApiSecret);
        string changed = (signature[0] == 'A' ? 'B' : 'A') + signature[1..];

        foreach ((string target, string given) in new[]
        {
            (url, changed),
            (url, GameClient.Sign("GET", url, "another-secret")),
            (url.Replace("aid=" + device, "aid=" + device + "x", StringComparison.Ordinal), signature),
        })
        {
            using HttpResponseMessage response = await m_fixture.Http.SendAsync(m_fixture.Client.SignedRequest(target, given));
            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            Assert.Contains("bad signature", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void StaysWithinItsCapacityAndKeepsAnsweringRightly()
    {
        using var des = new DesCipher(EnvelopeCrypto.DesKeyBytes(TestKeys.DesKey));
        var cache = new CfgAnswerCache(s_catalog, des, capacity: 2);
        var client = new GameClient(new HttpClient());

        for (int round = 0; round < 2; round++)
        {
            foreach (int id in new[] { 900, 901, 902, 657 })
            {
                string plain = client.Decipher(Encoding.ASCII.GetString(cache.Answer(new CfgQuery(845, [id], "d"))));
                Assert.Equal(s_catalog.Find(id) is { } test ? Variant(test, "d").CfgsJson : "[]", Cfgs(plain, "infos"));
                Assert.InRange(cache.Count, 1, 2);
            }
        }
    }

    private static AbVariant Variant(AbTest test, string aid) => VariantAssignmentTests.ExpectedVariant(test, aid);

    private static string Cfgs(string answer, string member)
    {
        using JsonDocument json = JsonDocument.Parse(answer);
        return json.RootElement.GetProperty("datas").GetProperty(member).GetProperty("cfgs").GetRawText();
    }

    private static string[] ExpectedMembers(string sid)
    {
        string[] ids = sid.Split(',');
        return ids.Length == 1 ? ["infos"] : [.. ids.Distinct().Select(id => "infos_" + id)];
    }

    private static string[] Members(string answer)
    {
        using JsonDocument json = JsonDocument.Parse(answer);
        return [.. json.RootElement.GetProperty("datas").EnumerateObject().Select(p => p.Name)];
    }
}
