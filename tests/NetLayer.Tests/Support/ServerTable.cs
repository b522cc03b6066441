using Common.GameCore;
using Engine.Config;
using Tumblewise.Backend;

namespace NetLayer.Tests.Support;

/// <summary>The shipped server rows, read the way the game reads them: the content table plus the settings.</summary>
public static class ServerTable
{
    /// <summary>Loads the content table into <see cref="ConfigMgr"/>, first pointing every row at <paramref name="prefix"/> when given.</summary>
    public static void Load(string? prefix)
    {
        if (prefix is not null) ServerPrefixCfg.OverridePrefix(AppSettings.Current, prefix);
        string text = File.ReadAllText(RepoFiles.Content("tables/ServerPrefixCfg.json"));
        string key = AppSettings.Current.GetString(ConfigMgr.TableKeySetting)!;
        ConfigMgr.Instance.LoadConfig<ServerPrefixCfg>(nameof(ServerPrefixCfg), TableFiles.Scramble(text, key));
    }

    public static ServerPrefixCfg Row(int key) => ConfigMgr.Instance.GetConfig<ServerPrefixCfg>(key)
        ?? throw new InvalidOperationException($"no server row {key}");

    /// <summary>Back-end settings with the AB-test centre's keys as the shipped settings give them.</summary>
    public static BackendOptions BackendOptions()
    {
        var settings = AppSettings.Load(RepoFiles.Content("settings.json"), null);
        var row = new ServerPrefixCfg { key = 3 };
        row.ApplySettings(settings);
        return new BackendOptions { ApiKey = row.apiKey, ApiSecret = row.apiSecret, DesKey = row.desKey, TimestampWindowSeconds = 300 };
    }
}
