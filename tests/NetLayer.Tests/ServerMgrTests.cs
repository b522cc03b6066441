using Common.GameCore;
using NetLayer.Tests.Support;
using Tumblewise;
using Tumblewise.Backend;

namespace NetLayer.Tests;

public sealed class ServerMgrTests
{
    [Fact]
    public async Task Loading_asks_for_ab_data_and_network_time_through_the_shipped_rows()
    {
        await using var backend = await BackendHost.StartAsync(ServerTable.BackendOptions());
        using var rig = new NetRig();
        ServerTable.Load(backend.BaseUrl);
        bool? synced = null;

        var ab = ServerMgr.Instance.RequestABTest(true);
        ServerMgr.Instance.SyncNetWorkTime(ok => synced = ok);
        Assert.True(rig.Until(() => !ab.IsPending && synced is not null));

        Assert.True(ab.Value);
        Assert.NotEqual("[]", ServerMgr.Instance.abWebApi.GetABDataById(657));
        Assert.NotEmpty(CommonPrefsMgr.Instance.LastABTestJson);
        Assert.True(rig.Logs.Contains("AB request finished: True, buy channel reported: True"));
        Assert.True(synced);
        Assert.True(TimeMgr.Instance.IsSynced);
        Assert.InRange((TimeMgr.Instance.NowTime - DateTime.Now).TotalSeconds, -10, 10);
    }

    [Fact]
    public async Task With_the_back_end_down_the_time_call_prompts_and_a_retry_after_it_is_back_synchronises_the_clock()
    {
        var options = ServerTable.BackendOptions();
        var first = await BackendHost.StartAsync(options);
        string url = first.BaseUrl;
        await first.StopAsync();

        using var rig = new NetRig();
        ServerTable.Load(url);
        var callbacks = new List<bool>();
        ServerMgr.Instance.SyncNetWorkTime(callbacks.Add);

        Assert.True(rig.Until(() => rig.Face.Prompts.Count == 1));
        rig.Settle(0.2);
        Assert.Empty(callbacks);
        Assert.False(TimeMgr.Instance.IsSynced);
        Assert.Empty(rig.Face.Indicator); // the loading call shows no indicator

        await using var again = await BackendHost.StartAsync(options, url);
        rig.Face.Answer(retry: true);
        Assert.True(rig.Until(() => callbacks.Count > 0));
        rig.Settle(0.2);

        Assert.Equal(new[] { true }, callbacks);
        Assert.True(TimeMgr.Instance.IsSynced);
        Assert.InRange((TimeMgr.Instance.NowTime - DateTime.Now).TotalSeconds, -10, 10);
        Assert.Single(rig.Face.Prompts);
    }

    [Fact]
    public void Two_network_checks_while_offline_queue_two_prompts_one_after_the_other()
    {
        using var rig = new NetRig();
        ServerTable.Load($"http://127.0.0.1:{FaultServer.ClosedPort()}");

        ServerMgr.Instance.CheckNetWork();
        ServerMgr.Instance.CheckNetWork();
        Assert.True(rig.Until(() => rig.Face.Prompts.Count == 1));
        rig.Settle(0.3);
        Assert.Single(rig.Face.Prompts);
        Assert.Equal(1, SyncRequestHub.Instance.QueuedCount);
        Assert.Equal(new[] { true, false }, rig.Face.Indicator);

        rig.Face.Answer(retry: false); // the dialog closed without retry: the first check is dropped
        Assert.True(rig.Until(() => rig.Face.Prompts.Count == 2));
        Assert.Equal(new[] { true, false, true, false }, rig.Face.Indicator);
        Assert.Equal(0, SyncRequestHub.Instance.QueuedCount);
    }

    [Fact]
    public void Without_server_rows_nothing_throws_the_ab_answer_is_false_and_the_time_never_calls_back()
    {
        using var rig = new NetRig();
        string key = Engine.Config.AppSettings.Current.GetString(ConfigMgr.TableKeySetting)!;
        ConfigMgr.Instance.LoadConfig<ServerPrefixCfg>(nameof(ServerPrefixCfg), TableFiles.Scramble("[]", key));
        bool called = false;

        var ab = ServerMgr.Instance.RequestABTest(false);
        ServerMgr.Instance.SyncNetWorkTime(_ => called = true);
        ServerMgr.Instance.CheckNetWork();
        rig.Settle(0.2);

        Assert.False(ab.Value);
        Assert.False(called);
        Assert.True(rig.Logs.Contains("network time not asked for"));
        Assert.Equal(0, SyncRequestHub.Instance.QueuedCount);
    }
}
