using NetLayer.Tests.Support;
using static NetLayer.Tests.Support.FaultServer;

namespace NetLayer.Tests;

public sealed class NetworkTimeTests : IClassFixture<BackendFixture>
{
    private readonly BackendFixture m_backend;

    public NetworkTimeTests(BackendFixture backend) => m_backend = backend;

    [Fact]
    public void The_back_ends_time_arrives_as_utc_and_as_local_time()
    {
        using var rig = new NetRig();
        ServerTable.Load(m_backend.BaseUrl);
        var api = new NetworkTimeWebApi(ServerTable.Row(1));

        var utc = api.GetUtcTime(false);
        var local = api.GetLocalTime(false);
        Assert.True(rig.Until(() => !utc.IsPending && !local.IsPending));

        Assert.True(utc.Value.ok);
        Assert.Equal(DateTimeKind.Unspecified, utc.Value.time.Kind);
        Assert.InRange((DateTime.UtcNow - utc.Value.time).TotalSeconds, -1, 10);
        Assert.True(local.Value.ok);
        Assert.Equal(DateTimeKind.Local, local.Value.time.Kind);
        Assert.InRange((DateTime.Now - local.Value.time).TotalSeconds, -1, 10);
        Assert.Empty(rig.Face.Prompts);
    }

    [Fact]
    public void The_answer_is_read_as_milliseconds_from_the_epoch()
    {
        using var rig = new NetRig();
        using var server = new FaultServer(Plan.Ok("{\"currentTime\":1717236645123}"));
        var answer = new NetworkTimeWebApi(ProbeWebApi.Row(server.Prefix)).GetUtcTime(true);

        Assert.True(rig.Until(() => !answer.IsPending));
        Assert.Equal((true, new DateTime(2024, 6, 1, 10, 10, 45, 123)), answer.Value);
        Assert.Equal(new[] { true, false }, rig.Face.Indicator);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    [InlineData(204)]
    public void An_answer_that_is_not_a_success_gives_the_local_now_without_a_prompt(int status)
    {
        using var rig = new NetRig();
        using var server = new FaultServer(Plan.WithStatus(status, "{\"currentTime\":1}"));
        var answer = new NetworkTimeWebApi(ProbeWebApi.Row(server.Prefix)).GetLocalTime(false);

        Assert.True(rig.Until(() => !answer.IsPending));
        Assert.False(answer.Value.ok);
        Assert.Equal(Engine.Time.Time.LocalNow, answer.Value.time, TimeSpan.FromSeconds(5));
        Assert.Empty(rig.Face.Prompts);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[1722000000000]")]
    [InlineData("{\"time\":1722000000000}")]
    [InlineData("{\"currentTime\":\"1722000000000\"}")]
    [InlineData("{\"currentTime\":1722000000000.5}")]
    [InlineData("{\"currentTime\":-1e17}")]
    [InlineData("{\"currentTime\":1e300}")]
    [InlineData("{\"currentTime\":0}")] // 1970
    [InlineData("{\"currentTime\":1577836799999}")] // the last millisecond of 2019
    [InlineData("{\"currentTime\":4102444800000}")] // 2100
    public void An_answer_without_a_sane_time_is_a_failed_call_that_opens_the_prompt(string body)
    {
        using var rig = new NetRig();
        using var server = new FaultServer((_, index) => index == 0 ? Plan.Ok(body) : Plan.Ok("{\"currentTime\":1577836800000}"));
        var answer = new NetworkTimeWebApi(ProbeWebApi.Row(server.Prefix)).GetUtcTime(false);

        Assert.True(rig.Until(() => rig.Face.Prompts.Count == 1));
        Assert.True(answer.IsPending);
        rig.Face.Answer(retry: true);
        Assert.True(rig.Until(() => !answer.IsPending));
        Assert.Equal((true, new DateTime(2020, 1, 1)), answer.Value);
        Assert.Equal(2, server.Count);
    }

    [Fact]
    public void The_time_call_has_a_time_out_of_its_own_from_the_options()
    {
        Assert.Equal(10f, new NetworkTimeWebApi(null).TimeOut);
        Assert.Equal(60f, new ABTestCenterWebApi(null).TimeOut);
        var settings = new Engine.Config.AppSettings(new System.Text.Json.Nodes.JsonObject
        {
            ["net"] = new System.Text.Json.Nodes.JsonObject { ["timeSeconds"] = 0.5, ["abSeconds"] = -3 },
        });
        var options = NetOptions.FromSettings(settings);
        Assert.Equal(0.5f, new NetworkTimeWebApi(null, options).TimeOut);
        Assert.Equal(60f, new ABTestCenterWebApi(null, options).TimeOut); // not positive: the default holds
    }

    [Fact]
    public void A_transport_failure_opens_the_prompt_and_a_retry_gets_the_time()
    {
        using var rig = new NetRig();
        using var server = new FaultServer((_, index) => index == 0 ? Plan.Reset : Plan.Ok("{\"currentTime\":1717236645123}"));
        var answer = new NetworkTimeWebApi(ProbeWebApi.Row(server.Prefix)).GetUtcTime(false);

        Assert.True(rig.Until(() => rig.Face.Prompts.Count == 1));
        var prompt = rig.Face.Prompts[0].Context;
        Assert.True(prompt.bSync);
        Assert.False(prompt.withExit);
        Assert.True(answer.IsPending);

        rig.Face.Answer(retry: true);
        Assert.True(rig.Until(() => !answer.IsPending));
        Assert.Equal((true, new DateTime(2024, 6, 1, 10, 10, 45, 123)), answer.Value);
        Assert.Equal(2, server.Count);
    }
}
