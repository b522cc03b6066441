using NetLayer.Tests.Support;
using static NetLayer.Tests.Support.FaultServer;

namespace NetLayer.Tests;

public sealed class HttpClientTests
{
    public static TheoryData<string, int> Outcomes => new()
    {
        { "200", RespAction.Completed },
        { "404", RespAction.Completed },
        { "500", RespAction.Completed },
        { "reset", RespAction.NetworkError },
        { "garbage", RespAction.NetworkError },
        { "refused", RespAction.NetworkError },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_call_ends_in_exactly_one_outcome_and_an_error_status_is_an_answer(string what, int expected)
    {
        using var rig = new NetRig();
        using var server = new FaultServer(what switch
        {
            "reset" => Plan.Reset,
            "garbage" => Plan.Garbage,
            _ => Plan.WithStatus(int.TryParse(what, out int s) ? s : 200, "body-" + what),
        });
        string prefix = what == "refused" ? $"http://127.0.0.1:{FaultServer.ClosedPort()}" : server.Prefix;
        var client = new CountingClient();
        var call = CountingClient.Call(prefix + "/x", timeout: 600);
        call.handler = client;

        client.Request(call);
        Assert.True(rig.Until(() => !call.promise!.IsPending));
        rig.Settle(0.2);

        Assert.Equal(expected, call.promise!.Value.action);
        Assert.Equal(1, client.Outcomes);
        if (expected == RespAction.Completed)
        {
            Assert.Equal(int.Parse(what), call.request!.ResponseCode);
            Assert.Equal("body-" + what, call.request.DownloadBuffer!.Text);
        }
    }

    [Fact]
    public void A_call_that_outlives_its_time_out_is_aborted_and_reported_once_even_when_paused()
    {
        using var rig = new NetRig();
        using var server = new FaultServer(Plan.Stall);
        rig.World.Time.TimeScale = 0; // the time-out counts real seconds, not game time
        var client = new CountingClient();
        var call = CountingClient.Call(server.Prefix + "/slow", timeout: 2);
        call.handler = client;

        client.Request(call);
        Assert.True(rig.Until(() => server.StalledCount == 1));
        Assert.True(rig.Until(() => !call.promise!.IsPending, yieldToNetwork: false));
        Assert.Equal(RespAction.TimeOut, call.promise!.Value.action);
        Assert.True(call.request!.IsNetworkError); // aborted

        // The server answers after all; nobody hears of it.
        server.ReleaseOne(Plan.Ok());
        rig.Settle(0.3);
        Assert.Equal((0, 1, 0), (client.Completed, client.TimeOuts, client.NetworkErrors));
    }

    [Fact]
    public void Without_a_time_out_a_stalled_call_waits_and_no_time_out_routine_runs()
    {
        using var rig = new NetRig(frameSeconds: 1f);
        using var server = new FaultServer(Plan.Stall);
        var client = new BaseHttpClient();
        var call = CountingClient.Call(server.Prefix + "/slow", timeout: 0);

        client.Request(call);
        Assert.True(rig.Until(() => server.StalledCount == 1));
        rig.Frames(600); // ten minutes

        Assert.True(call.promise!.IsPending);
        Assert.Equal(1, rig.World.Routines.Count); // the transfer alone
        server.ReleaseOne(Plan.Ok("late"));
        Assert.True(rig.Until(() => !call.promise.IsPending));
        Assert.Equal(RespAction.Completed, call.promise.Value.action);
    }

    [Fact]
    public void The_time_out_fires_once_when_strictly_more_than_its_limit_has_passed()
    {
        using var rig = new NetRig(frameSeconds: 0.25f);
        int fired = 0;
        var routine = BaseHttpClient.StartTimeOut(0.5f, () => fired++);

        rig.Frames(2); // 0.5 s: not yet
        Assert.Equal(0, fired);
        rig.Frames(1);
        Assert.Equal(1, fired);
        rig.Frames(8);
        Assert.Equal(1, fired);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void The_host_object_is_one_persistent_scene_object()
    {
        using var rig = new NetRig();
        var host = HttpBehaviour.Instance;
        Assert.Equal(HttpBehaviour.ObjectName, host.GameObject.Name);
        Assert.Same(host, BaseHttpClient.Behaviour);
        Assert.Same(host, HttpBehaviour.Instance);
        Assert.Same(rig.World.Scenes.Persistent, host.GameObject.Scene);
    }
}
