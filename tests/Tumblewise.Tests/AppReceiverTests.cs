using Common.GameCore;
using Engine.Diagnostics;

namespace Tumblewise.Tests;

public class AppReceiverTests
{
    [Theory]
    [InlineData("NotifyBuyChannel", 105, "1", true)]
    [InlineData("NotifyBuyChannel", 105, "0", false)]
    [InlineData("NotifyOpenAdsShow", 106, "3", true)]
    [InlineData("NotifyOpenAdsShow", 106, "-1", false)]
    public void Host_notices_reach_the_bus_during_the_splash_scene(string method, int notice, string value, bool flag)
    {
        using var w = new AppWorld();
        var host = w.InstallScriptedHost();
        w.EnterScene("Splash");
        PlatformToGame.EnsureInstance();
        var seen = new List<(int, object?)>();
        NoticeCenter.Instance.Register(notice, (type, msg) => seen.Add((type, msg)));

        host.Notify(method, int.Parse(value));
        w.Frames(1);

        var (type, payload) = Assert.Single(seen);
        Assert.Equal(notice, type);
        Assert.Equal(flag, Assert.IsType<Notice>(payload).GetBool());
    }

    [Fact]
    public void Host_notices_outside_the_splash_scene_are_ignored()
    {
        using var w = new AppWorld();
        var host = w.InstallScriptedHost();
        PlatformToGame.EnsureInstance();
        w.EnterScene("Game");
        int seen = 0;
        NoticeCenter.Instance.Register(105, (_, _) => seen++);
        NoticeCenter.Instance.Register(106, (_, _) => seen++);

        host.Notify("NotifyBuyChannel", 1);
        host.Notify("NotifyOpenAdsShow", 1);
        w.Frames(1);

        Assert.Equal(0, seen);
    }

    [Fact]
    public void The_host_switches_network_time_and_debug_logging()
    {
        using var w = new AppWorld();
        var host = w.InstallScriptedHost();
        PlatformToGame.EnsureInstance();

        host.Notify("SetUseNetWorkTime", 0);
        host.Notify("OrrinLog", 1);
        w.Frames(1);
        Assert.False(TimeMgr.Instance.isUseNetTime);
        Assert.Equal(LogLevel.Debug, Log.MinimumLevel);

        host.Notify("SetUseNetWorkTime", 1);
        host.Notify("OrrinLog", 0);
        w.Frames(1);
        Assert.True(TimeMgr.Instance.isUseNetTime);
        Assert.Equal(LogLevel.Info, Log.MinimumLevel);
    }

    [Fact]
    public void The_receiver_is_one_persistent_object()
    {
        using var w = new AppWorld();
        var first = PlatformToGame.EnsureInstance();
        var copy = new Engine.Core.GameObject("PlatformToGame").AddComponent<PlatformToGame>();
        w.EnterScene("Game");
        w.Frames(1);

        Assert.Same(first, PlatformToGame.Instance);
        Assert.True(Engine.Core.EngineObject.IsAlive(first));
        Assert.False(Engine.Core.EngineObject.IsAlive(copy));
        Assert.Same(first, PlatformToGame.EnsureInstance());
    }
}
