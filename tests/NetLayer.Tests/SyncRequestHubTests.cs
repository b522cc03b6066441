using System.Text;
using NetLayer.Tests.Support;
using static NetLayer.Tests.Support.FaultServer;

namespace NetLayer.Tests;

public sealed class SyncRequestHubTests
{
    private const int Pending = -1;

    [Fact]
    public void Sync_calls_run_one_at_a_time_in_arrival_order_each_after_the_previous_callers_continuation()
    {
        using var rig = new NetRig();
        using var server = new FaultServer(Plan.Ok());
        var api = new ProbeWebApi(server.Prefix, commonParams: false);
        var seenByServerAtAnswer = new List<int>();
        var answered = new List<int>();

        for (int i = 0; i < 3; i++)
        {
            int n = i;
            api.Send(RequestBuilder.Create("/s" + n, "GET").SetSync(true)).Then(r =>
            {
                answered.Add(n);
                seenByServerAtAnswer.Add(server.Count);
                Assert.True(r.request.FlowContext.bSync);
            });
        }
        Assert.Equal(2, SyncRequestHub.Instance.QueuedCount); // the first starts at once, the others wait

        Assert.True(rig.Until(() => answered.Count == 3));
        Assert.Equal(new[] { 0, 1, 2 }, answered);
        Assert.Equal(new[] { 1, 2, 3 }, seenByServerAtAnswer);
        Assert.Equal(new[] { "/s0", "/s1", "/s2" }, server.Requests.Select(r => r.Path));
    }

    [Fact]
    public void A_timed_out_post_that_is_retried_keeps_its_place_resends_the_same_bytes_and_answers_once()
    {
        using var rig = new NetRig();
        using var server = new FaultServer((_, index) => index == 0 ? Plan.Stall : Plan.Ok());
        var api = new ProbeWebApi(server.Prefix, commonParams: false);
        var first = RequestBuilder.Create("/a", "POST").SetSync(true).SetInterrupt(true).SetIndicator(true);
        first.body = "{\"n\":1}";
        first.timeout = 2;
        first.allowExit = true;
        first.headers["X-Extra"] = "e";
        int firstAnswers = 0;
        var firstAnswer = api.Send<WebResponse>(first).Then(_ => { firstAnswers++; });
        var second = api.Send<WebResponse>(RequestBuilder.Create("/b", "GET").SetSync(true));

        Assert.True(rig.Until(() => rig.Face.Prompts.Count == 1));
        var prompt = rig.Face.Prompts[0].Context;
        Assert.True(prompt.bSync);
        Assert.True(prompt.withExit);
        rig.Settle(0.2);
        Assert.Equal(1, server.Count); // the later call waits behind the open prompt
        Assert.Equal(new[] { true, false }, rig.Face.Indicator);

        rig.Face.Answer(retry: true);
        Assert.True(rig.Until(() => !second.IsPending));
        rig.Settle(0.2);

        Assert.Equal(RespAction.Completed, firstAnswer.Value.action);
        Assert.Equal(1, firstAnswers);
        Assert.Equal(new[] { "/a", "/a", "/b" }, server.Requests.Select(r => r.Path));
        var attempts = server.Requests.Take(2).ToArray();
        Assert.Equal(HttpUtils.EncryptString("{\"n\":1}", Encoding.UTF8.GetBytes(ProbeWebApi.DesKeyText)), attempts[0].Body);
        Assert.Equal(attempts[0].Body, attempts[1].Body);
        Assert.True(long.Parse(attempts[1].QueryValue("timestamp")) > long.Parse(attempts[0].QueryValue("timestamp")));
        Assert.NotEqual(attempts[0].Header("X-Signature"), attempts[1].Header("X-Signature"));
        Assert.All(attempts, a => Assert.Equal(("application/json", "e"), (a.Header("Content-Type"), a.Header("X-Extra"))));
        Assert.Equal(new[] { "Content-Type", "Accept", "X-Extra", "X-Signature" }, firstAnswer.Value.request.request!.Headers.Select(h => h.Key));
        Assert.Equal(new[] { true, false, true, false }, rig.Face.Indicator);
    }

    public static TheoryData<string, bool, string, bool, int> Interruptions => new()
    {
        // fault of the first attempt, interrupt, the user's answer, cancelable, outcome of the call
        { "reset", true, "retry", false, RespAction.Completed },
        { "reset", true, "fallback", false, RespAction.NetworkError },
        { "stall", true, "fallback", false, RespAction.TimeOut },
        { "reset", true, "decline", true, RespAction.Cancelled },
        { "stall", true, "decline", true, RespAction.Cancelled },
        { "reset", true, "decline", false, Pending },
        { "stall", true, "decline", false, Pending },
        { "reset", false, "none", false, RespAction.NetworkError },
        { "stall", false, "none", false, RespAction.TimeOut },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void Every_interruption_outcome_answers_as_chosen_and_releases_the_queue(
        string fault, bool interrupt, string answer, bool cancelable, int expected)
    {
        using var rig = new NetRig();
        using var server = new FaultServer((_, index) => index > 0 ? Plan.Ok() : fault == "reset" ? Plan.Reset : Plan.Stall);
        rig.Face.AutoAnswer = _ => answer switch
        {
            "retry" => new RetryResult(true, false),
            "fallback" => new RetryResult(false, true),
            _ => new RetryResult(false, false),
        };
        // Only a stalled call should run out of time; a reset must be seen as one even on a slow machine.
        var api = new ProbeWebApi(server.Prefix, timeOut: fault == "stall" ? 1 : 0, commonParams: false);
        var builder = RequestBuilder.Create("/first", "GET").SetSync(true).SetInterrupt(interrupt);
        builder.bSyncCancelable = cancelable;
        var failing = api.Send(builder);
        var next = api.Send(RequestBuilder.Create("/next", "GET").SetSync(true));
        // No frame runs, so no game time passes, until the first call is at the server. Otherwise a loaded
        // machine could time it out before it got there, and the server would fault "/next" in its place.
        Assert.True(SpinWait.SpinUntil(() => server.Count == 1, TimeSpan.FromSeconds(15)));

        Assert.True(rig.Until(() => !next.IsPending));
        rig.Settle(0.2);

        Assert.Equal(expected, failing.IsPending ? Pending : failing.Value.action);
        Assert.Equal(interrupt ? 1 : 0, rig.Face.Prompts.Count);
        Assert.Equal(RespAction.Completed, next.Value.action);
        Assert.Equal(answer == "retry" ? new[] { "/first", "/first", "/next" } : new[] { "/first", "/next" },
            server.Requests.Select(r => r.Path));
    }

    [Fact]
    public void Before_the_app_installs_its_face_a_prompt_is_declined_at_once()
    {
        using var rig = new NetRig(installFace: false);
        using var server = new FaultServer((_, index) => index == 0 ? Plan.Reset : Plan.Ok());
        var api = new ProbeWebApi(server.Prefix, commonParams: false);
        var failing = api.Send(RequestBuilder.Create("/first", "GET").SetSync(true).SetInterrupt(true));
        var next = api.Send(RequestBuilder.Create("/next", "GET").SetSync(true));

        Assert.True(rig.Until(() => !next.IsPending));
        Assert.True(failing.IsPending);
        Assert.Equal(RespAction.Completed, next.Value.action);
    }
}
