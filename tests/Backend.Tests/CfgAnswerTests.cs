using System.Globalization;
using System.Text.Json;

namespace Tumblewise.Backend.Tests;

/// <summary>Valid signed requests: the deciphered answer has the shape the game's AB-test classes read.</summary>
public sealed class CfgAnswerTests : IClassFixture<BackendFixture>
{
    private readonly BackendFixture m_fixture;

    public CfgAnswerTests(BackendFixture fixture)
    {
        m_fixture = fixture;
    }

    [Fact]
    public async Task OneTestIdAnswersInfosWithTheFullAdPacingOfEveryStyle()
    {
        using JsonDocument answer = JsonDocument.Parse(await m_fixture.Client.FetchAsync("device-0001"));

        Assert.True(answer.RootElement.GetProperty("success").GetBoolean());
        JsonElement datas = answer.RootElement.GetProperty("datas");
        Assert.Equal(["infos"], datas.EnumerateObject().Select(p => p.Name));
        JsonElement cfgs = datas.GetProperty("infos").GetProperty("cfgs");

        // Read the way the game does: every value through its text form.
        var styles = new List<int>();
        foreach (JsonElement entry in cfgs.EnumerateArray())
        {
            Assert.Contains(Text(entry, "ad_switch"), new[] { "0", "1" });
            int.Parse(Text(entry, "finish_after_show"), CultureInfo.InvariantCulture);
            int.Parse(Text(entry, "ad_click_area"), CultureInfo.InvariantCulture);
            int.Parse(Text(entry, "ad_split"), CultureInfo.InvariantCulture);
            styles.Add(int.Parse(Text(entry, "style"), CultureInfo.InvariantCulture));
        }

        Assert.Equal([1, 2, 3, 4], styles.Order());
    }

    [Fact]
    public async Task SeveralTestIdsAnswerOneInfosMemberPerIdAndEmptyCfgsForUnknownIds()
    {
        using JsonDocument answer = JsonDocument.Parse(await m_fixture.Client.FetchAsync("device-0002", "657,638,999"));
        JsonElement datas = answer.RootElement.GetProperty("datas");

        Assert.Equal(["infos_657", "infos_638", "infos_999"], datas.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Array, datas.GetProperty("infos_657").GetProperty("cfgs").ValueKind);
        Assert.Equal("[]", datas.GetProperty("infos_999").GetProperty("cfgs").GetRawText());

        JsonElement unlock = datas.GetProperty("infos_638").GetProperty("cfgs")[0];
        Assert.Contains(Text(unlock, "subscribe_switch"), new[] { "0", "1" });
        foreach (string key in new[] { "subscribe_style", "bubble_logic", "bubble_cd" })
            int.Parse(Text(unlock, key), CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData("638", "infos")]
    [InlineData("638,638", "infos_638")] // the client names members by how many ids it sent
    public async Task MemberNamesFollowTheNumberOfIdsSent(string sid, string member)
    {
        using JsonDocument answer = JsonDocument.Parse(await m_fixture.Client.FetchAsync("device-0003", sid));

        Assert.Equal([member], answer.RootElement.GetProperty("datas").EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public async Task ParameterNamesAreReadWithoutRegardToCase()
    {
        var query = m_fixture.Client.Query("device-0004", "657,638")
            .Select(p => p.Key is "cid" or "sid" or "aid" or "prodkey" ? new KeyValuePair<string, string>(p.Key.ToUpperInvariant(), p.Value) : p);
        using HttpResponseMessage response = await m_fixture.Http.SendAsync(m_fixture.Client.SignedRequest(GameClient.PathAndQuery(query, GameClient.Now())));
        string body = await response.Content.ReadAsStringAsync();

        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(m_fixture.Client.Decipher(await m_fixture.Client.FetchCipherAsync("device-0004", "657,638")), m_fixture.Client.Decipher(body));
    }

    [Fact]
    public async Task NetworkTimeAnswersMillisecondsSince1970Utc()
    {
        long before = GameClient.Now();
        string body = await m_fixture.Http.GetStringAsync("/adv_time/time/getCurrentTime");
        long after = GameClient.Now();

        using JsonDocument answer = JsonDocument.Parse(body);
        long currentTime = answer.RootElement.GetProperty("currentTime").GetInt64();
        Assert.InRange(currentTime, before, after);
    }

    [Fact]
    public async Task HealthAnswersOk()
    {
        using HttpResponseMessage response = await m_fixture.Http.GetAsync("/health");

        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
    }

    private static string Text(JsonElement entry, string key)
    {
        JsonElement value = entry.GetProperty(key);
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();
    }
}
