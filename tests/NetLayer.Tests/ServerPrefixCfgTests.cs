using System.Text.Json.Nodes;
using Engine.Config;
using NetLayer.Tests.Support;

namespace NetLayer.Tests;

public sealed class ServerPrefixCfgTests
{
    [Fact]
    public void The_shipped_rows_name_the_servers_and_take_prefix_and_keys_from_the_settings()
    {
        using var rig = new NetRig();
        var table = JsonNode.Parse(File.ReadAllText(RepoFiles.Content("tables/ServerPrefixCfg.json")))!.AsArray();
        Assert.Equal(new[] { 1, 3 }, table.Select(r => (int)r!["key"]!));
        // No key or address lives in the table itself.
        Assert.All(table, r => Assert.All(r!.AsObject().Where(p => p.Key != "key"), p => Assert.Equal("", (string?)p.Value)));

        ServerTable.Load(prefix: null);

        var settings = JsonNode.Parse(File.ReadAllText(RepoFiles.Content("settings.json")))!["servers"]!.AsArray();
        foreach (int key in new[] { 1, 3 })
        {
            var entry = settings.Single(e => (int)e!["key"]! == key)!;
            var row = ServerTable.Row(key);
            Assert.Equal(
                ((string?)entry["prefix"], (string?)entry["apiKey"], (string?)entry["apiSecret"], (string?)entry["desKey"]),
                (row.Prefix, row.ApiKey, row.ApiSecret, row.DesKey));
            Assert.Equal(8, HttpUtils.getDESKeyToBytes(row.DesKey).Length);
        }
    }

    [Fact]
    public void A_host_points_the_rows_at_another_address_before_they_are_read()
    {
        using var rig = new NetRig();

        Assert.Equal(1, ServerPrefixCfg.OverridePrefix(AppSettings.Current, "http://127.0.0.1:4000/", rowKey: 3));
        Assert.Equal(2, ServerPrefixCfg.OverridePrefix(AppSettings.Current, "http://127.0.0.1:4001"));
        ServerTable.Load(prefix: null);

        Assert.Equal("http://127.0.0.1:4001", ServerTable.Row(1).Prefix);
        Assert.Equal("http://127.0.0.1:4001", new ABTestCenterWebApi(ServerTable.Row(3)).Prefix);
    }

    [Fact]
    public void A_row_the_settings_do_not_know_keeps_the_table_values_and_says_it_cannot_be_used()
    {
        using var rig = new NetRig();
        AppSettings.Current = new AppSettings(new JsonObject { ["tableKey"] = "abcdefgh" });
        var row = new ServerPrefixCfg { key = 5, apiKey = "from-table" };

        row.OnComplete();

        Assert.Equal(("", "from-table"), (row.Prefix, row.ApiKey));
        Assert.True(rig.Logs.Contains("server 5 has no prefix"));
    }

    [Fact]
    public void An_api_without_its_row_fails_clearly_when_it_needs_the_row()
    {
        using var rig = new NetRig();
        var api = new NetworkTimeWebApi(null);

        var error = Assert.Throws<InvalidOperationException>(() => api.GetUtcTime(false));
        Assert.Contains(nameof(ServerPrefixCfg), error.Message);
        Assert.Equal(0, SyncRequestHub.Instance.QueuedCount);
    }
}
