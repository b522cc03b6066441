using Engine.Async;
using NetLayer.Tests.Support;
using static NetLayer.Tests.Support.FaultServer;

namespace NetLayer.Tests;

public sealed class MultiRequestHubTests
{
    [Fact]
    public void A_ninth_parallel_call_waits_and_starts_at_the_end_of_the_frame_in_which_a_place_came_free()
    {
        using var rig = new NetRig();
        using var server = new FaultServer(Plan.Stall);
        var api = new ProbeWebApi(server.Prefix, commonParams: false);
        var hub = api.ReqHub;
        (int InFlight, int Blocking)? atFirstAnswer = null;
        var answers = new List<Promise<WebResponse>>();
        for (int i = 0; i < 9; i++)
        {
            var answer = api.Send(RequestBuilder.Create("/p" + i, "GET"));
            answer.Then(_ => { atFirstAnswer ??= (hub.InFlightCount, hub.BlockingCount); });
            answers.Add(answer);
        }

        Assert.Equal(8, hub.max_request);
        Assert.True(rig.Until(() => server.StalledCount == 8));
        rig.Settle(0.3);
        Assert.Equal(8, server.Count);
        Assert.Equal((8, 1), (hub.InFlightCount, hub.BlockingCount));

        server.ReleaseOne(Plan.Ok());
        Assert.True(rig.Until(() => atFirstAnswer is not null));
        Assert.Equal((7, 1), atFirstAnswer); // the place is free at once, the parked call not yet started
        Assert.Equal((8, 0), (hub.InFlightCount, hub.BlockingCount)); // ...it started before that frame ended
        Assert.True(rig.Until(() => server.Count == 9));
        Assert.Equal("/p8", server.Requests.Last().Path);

        Assert.True(rig.Until(() =>
        {
            server.ReleaseOne(Plan.Ok());
            return answers.All(a => !a.IsPending);
        }));
        Assert.All(answers, a => Assert.Equal(RespAction.Completed, a.Value.action));
        Assert.Equal((0, 0), (hub.InFlightCount, hub.BlockingCount));
    }

    [Fact]
    public void A_parallel_call_that_fails_is_answered_without_a_prompt()
    {
        using var rig = new NetRig();
        using var server = new FaultServer(Plan.Reset);
        var answer = new ProbeWebApi(server.Prefix).Send(RequestBuilder.Create("/x", "GET").SetInterrupt(true).SetIndicator(true));

        Assert.True(rig.Until(() => !answer.IsPending));
        Assert.Equal(RespAction.NetworkError, answer.Value.action);
        Assert.False(answer.Value.request.FlowContext.bSync);
        Assert.Empty(rig.Face.Prompts);
        Assert.Empty(rig.Face.Indicator);
    }
}
