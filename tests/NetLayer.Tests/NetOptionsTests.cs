using System.Text.Json.Nodes;
using Engine.Config;

namespace NetLayer.Tests;

public sealed class NetOptionsTests
{
    [Theory]
    [InlineData(null, 10f, 60f)]
    [InlineData("2", 2f, 2f)]
    [InlineData("0.5", 0.5f, 0.5f)]
    [InlineData("0", 10f, 60f)]
    [InlineData("-3", 10f, 60f)]
    [InlineData("\"fast\"", 10f, 60f)]
    [InlineData("{}", 10f, 60f)]
    [InlineData("1e9", 10f, 60f)]
    public void A_time_out_setting_holds_only_as_a_positive_number_of_seconds(string? value, float time, float ab)
    {
        var net = new JsonObject();
        if (value is not null) { net["timeSeconds"] = JsonNode.Parse(value); net["abSeconds"] = JsonNode.Parse(value); }
        var options = NetOptions.FromSettings(new AppSettings(new JsonObject { ["net"] = net }));
        Assert.Equal(time, options.TimeSeconds);
        Assert.Equal(ab, options.AbSeconds);
    }

    [Fact]
    public void The_calls_that_hold_loading_take_their_time_outs_from_the_running_settings()
    {
        var before = AppSettings.Current;
        try
        {
            AppSettings.Current = new AppSettings(new JsonObject { ["net"] = new JsonObject { ["timeSeconds"] = 1.5, ["abSeconds"] = 4 } });
            Assert.Equal(1.5f, new NetworkTimeWebApi(null).TimeOut);
            Assert.Equal(4f, new ABTestCenterWebApi(null).TimeOut);
            AppSettings.Current = new AppSettings(new JsonObject());
            Assert.Equal(NetOptions.DefaultTimeSeconds, new NetworkTimeWebApi(null).TimeOut);
            Assert.Equal(NetOptions.DefaultAbSeconds, new ABTestCenterWebApi(null).TimeOut);
        }
        finally { AppSettings.Current = before; }
    }
}
