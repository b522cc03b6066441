using System.Text.Json.Nodes;
using Common.GameCore;
using NetLayer.Tests.Support;
using static NetLayer.Tests.Support.FaultServer;

namespace NetLayer.Tests;

public sealed class ABTestCenterTests : IClassFixture<BackendFixture>
{
    private const string CachedAnswer = "{\"infos\":{\"cfgs\":[{\"style\":9}]}}";

    private readonly BackendFixture m_backend;

    public ABTestCenterTests(BackendFixture backend) => m_backend = backend;

    [Fact]
    public void The_back_end_accepts_the_signed_call_and_the_answer_fills_the_cache_and_the_dictionary()
    {
        using var rig = new NetRig();
        ServerTable.Load(m_backend.BaseUrl);
        var api = new ABTestCenterWebApi(ServerTable.Row(3));

        var one = api.RequestABTest(845, [657]);
        Assert.True(rig.Until(() => !one.IsPending));
        Assert.True(one.Value);
        var cfgs = JsonNode.Parse(api.GetABDataById(657))!.AsArray();
        Assert.NotEmpty(cfgs);
        Assert.Equal(JsonNode.Parse(CommonPrefsMgr.Instance.LastABTestJson)!["infos"]!["cfgs"]!.ToJsonString(), api.GetABDataById(657));
        Assert.Equal("[]", api.GetABDataById(638));

        var two = api.RequestABTest(845, [657, 638]);
        Assert.True(rig.Until(() => !two.IsPending));
        Assert.True(two.Value);
        var stored = JsonNode.Parse(CommonPrefsMgr.Instance.LastABTestJson)!.AsObject();
        Assert.Equal(new[] { "infos_657", "infos_638" }, stored.Select(p => p.Key));
        Assert.Equal(stored["infos_638"]!["cfgs"]!.ToJsonString(), api.GetABDataById(638));

        // A wrongly signed call is refused, and the answer stored before stays in force.
        var row = ServerTable.Row(3);
        var forged = new ABTestCenterWebApi(new ServerPrefixCfg
        {
            key = 3,
            prefix = row.prefix,
            apiKey = row.apiKey,
            apiSecret = "not-the-secret",
            desKey = row.desKey,
        });
        var refused = forged.RequestABTest(845, [638]);
        Assert.True(rig.Until(() => !refused.IsPending));
        Assert.False(refused.Value);
        Assert.Equal(stored.ToJsonString(), CommonPrefsMgr.Instance.LastABTestJson);

        Assert.Empty(rig.Face.Prompts);
        Assert.Empty(rig.Face.Indicator);
        AssertNoSecretLogged(rig, row);
    }

    [Fact]
    public void The_query_starts_with_cid_and_sid_then_the_centres_parameters_in_order()
    {
        using var rig = new NetRig();
        var row = ProbeWebApi.Row("");
        using var server = new FaultServer(Plan.Ok(Enciphered("{\"success\":true,\"datas\":{\"infos\":{\"cfgs\":[]}}}", row.desKey)));
        row.prefix = server.Prefix;
        var api = new ABTestCenterWebApi(row);

        var answer = api.RequestABTest(845, [657]);
        Assert.True(rig.Until(() => !answer.IsPending));

        var seen = Assert.Single(server.Requests);
        Assert.Equal("/cfg", seen.Path);
        Assert.Equal(
            new[]
            {
                "cid=845", "sid=657", "gzip=0", "cversion=42", "local=US", "utm_source=organic", "entrance=1", "cdays=3",
                "isupgrade=1", "aid=dev-7f3a", "user_from=2", $"prodkey={row.apiKey}", "campaign=spring",
            },
            seen.QueryPairs.SkipLast(1).Select(p => p.Key + "=" + p.Value));
        Assert.Equal("timestamp", seen.QueryPairs[^1].Key);
        Assert.NotNull(seen.Header("X-Signature"));
        Assert.Equal("[]", api.GetABDataById(657));
        Assert.True(answer.Value);
    }

    public static TheoryData<string, Plan> BadAnswers => new()
    {
        { "an HTTP error", Plan.WithStatus(500, Enciphered("{\"success\":true,\"datas\":{}}", ProbeWebApi.DesKeyText)) },
        { "a refusal", Plan.WithStatus(401, "{\"success\":false,\"error\":\"bad signature\"}") },
        { "not Base64", Plan.Ok("%%% not base64 %%%") },
        { "not cipher text", Plan.Ok(Convert.ToBase64String(new byte[] { 1, 2, 3, 4, 5 })) },
        { "not JSON", Plan.Ok(Enciphered("success=true", ProbeWebApi.DesKeyText)) },
        { "no success flag", Plan.Ok(Enciphered("{\"datas\":{\"infos\":{\"cfgs\":[1]}}}", ProbeWebApi.DesKeyText)) },
        { "a refused request", Plan.Ok(Enciphered("{\"success\":false,\"datas\":{}}", ProbeWebApi.DesKeyText)) },
        { "another status", Plan.WithStatus(201, Enciphered("{\"success\":true,\"datas\":{}}", ProbeWebApi.DesKeyText)) },
        { "a reset", Plan.Reset },
        { "an empty body", Plan.Ok("") },
        { "plain JSON of another service", Plan.Ok("{\"currentTime\":1717236645123}") },
        { "a JSON array", Plan.Ok(Enciphered("[true]", ProbeWebApi.DesKeyText)) },
        { "success as text", Plan.Ok(Enciphered("{\"success\":\"true\",\"datas\":{\"infos\":{\"cfgs\":[1]}}}", ProbeWebApi.DesKeyText)) },
        { "datas not an object", Plan.Ok(Enciphered("{\"success\":true,\"datas\":[1]}", ProbeWebApi.DesKeyText)) },
        { "success without datas", Plan.Ok(Enciphered("{\"success\":true}", ProbeWebApi.DesKeyText)) },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_failed_fetch_answers_false_and_falls_back_to_the_answer_of_an_earlier_run(string what, Plan plan)
    {
        using var rig = new NetRig();
        using var server = new FaultServer(plan);
        CommonPrefsMgr.Instance.LastABTestJson = CachedAnswer;
        var api = new ABTestCenterWebApi(ProbeWebApi.Row(server.Prefix));

        var answer = api.RequestABTest(845, [657]);
        Assert.True(rig.Until(() => !answer.IsPending), what);

        Assert.False(answer.Value, what);
        Assert.Equal(CachedAnswer, CommonPrefsMgr.Instance.LastABTestJson);
        Assert.Equal("[{\"style\":9}]", api.GetABDataById(657));
        Assert.True(rig.Logs.Contains("online AB fetch failed"), what);
        Assert.Empty(rig.Face.Prompts);
    }

    [Fact]
    public void A_successful_answer_without_the_member_is_stored_but_leaves_the_test_out()
    {
        using var rig = new NetRig();
        using var server = new FaultServer(Plan.Ok(Enciphered("{\"success\":true,\"datas\":{\"infos_657\":{\"cfgs\":[1]}}}", ProbeWebApi.DesKeyText)));
        var api = new ABTestCenterWebApi(ProbeWebApi.Row(server.Prefix));

        var answer = api.RequestABTest(845, [657]); // one id: the member is "infos"
        Assert.True(rig.Until(() => !answer.IsPending));

        Assert.True(answer.Value);
        Assert.Equal("{\"infos_657\":{\"cfgs\":[1]}}", CommonPrefsMgr.Instance.LastABTestJson);
        Assert.Equal("[]", api.GetABDataById(657));
        Assert.True(rig.Logs.Contains("has no infos.cfgs"));
    }

    [Fact]
    public void Device_information_without_did_fails_the_send_before_anything_is_queued()
    {
        using var rig = new NetRig();
        using var server = new FaultServer(Plan.Ok());
        rig.Face.DevicesInfo = "{\"country\":\"US\"}";
        var api = new ABTestCenterWebApi(ProbeWebApi.Row(server.Prefix));

        var error = Assert.Throws<InvalidOperationException>(() => api.RequestABTest(845, [657]));
        Assert.Contains("did", error.Message);
        rig.Settle(0.2);
        Assert.Equal(0, SyncRequestHub.Instance.QueuedCount);
        Assert.Null(SyncRequestHub.Instance.CurrentContext);
        Assert.Equal(0, server.Count);
    }

    [Fact]
    public void A_stalled_centre_gives_up_after_sixty_seconds_without_a_prompt()
    {
        using var rig = new NetRig();
        using var server = new FaultServer(Plan.Stall);
        var api = new ABTestCenterWebApi(ProbeWebApi.Row(server.Prefix));
        var started = rig.Clock.Seconds;

        var answer = api.RequestABTest(845, [657]);
        Assert.True(rig.Until(() => server.StalledCount == 1));
        Assert.True(rig.Until(() => !answer.IsPending, realSeconds: 30, yieldToNetwork: false));

        double waited = rig.Clock.Seconds - started;
        Assert.InRange(waited, 60.0, 60.5);
        Assert.False(answer.Value);
        Assert.Empty(rig.Face.Prompts);
    }

    private static string Enciphered(string json, string desKey) =>
        Convert.ToBase64String(HttpUtils.EncryptString(json, HttpUtils.getDESKeyToBytes(desKey)));

    private static void AssertNoSecretLogged(NetRig rig, ServerPrefixCfg row)
    {
        Assert.NotEmpty(rig.Logs.Lines);
        foreach (var secret in new[] { row.apiKey, row.apiSecret, row.desKey, "not-the-secret" })
            Assert.DoesNotContain(rig.Logs.Lines, l => l.Message.Contains(secret, StringComparison.Ordinal));
    }
}
