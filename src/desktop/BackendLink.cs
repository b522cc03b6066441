using Engine.Config;
using Engine.Diagnostics;
using NetLayer;
using Microsoft.Extensions.Logging;
using Tumblewise.Backend;

namespace Tumblewise.Desktop;

/// <summary>
/// Points the game's server rows at the back-end: the embedded service on a loopback port by
/// default (started with the same keys the game signs with), or the address given with --backend.
/// </summary>
public sealed class BackendLink : IAsyncDisposable
{
    private RunningBackend? _embedded;

    public string? BaseUrl { get; private set; }

    /// <param name="backendUrl">Another back-end's address, or null for the embedded one.</param>
    /// <param name="abAnswers">AB answers the embedded back-end gives everyone: test id or name → variant name.</param>
    /// <param name="abAllOn">The embedded back-end answers each test's "all_on" variant.</param>
    /// <param name="dataDir">The game's data folder: the embedded back-end keeps its store there (backend.db).</param>
    /// <exception cref="InvalidDataException">An AB answer names a test or variant the back-end does not have.</exception>
    public static async Task<BackendLink> ConnectAsync(string? backendUrl, IReadOnlyDictionary<string, string>? abAnswers = null, bool abAllOn = false, string? dataDir = null)
    {
        var link = new BackendLink();
        if (backendUrl is not null)
        {
            link.BaseUrl = backendUrl;
        }
        else
        {
            var ab = new ServerPrefixCfg { key = 3 };
            ab.ApplySettings(AppSettings.Current);
            try
            {
                link._embedded = await BackendHost.StartAsync(
                    new BackendOptions { ApiKey = ab.apiKey, ApiSecret = ab.apiSecret, DesKey = ab.desKey, AbAnswers = abAnswers, AbAllOn = abAllOn, DataDir = dataDir },
                    BackendHost.LoopbackAnyPort,
                    builder =>
                    {
                        builder.Logging.ClearProviders();
                        builder.Logging.AddProvider(new EngineLoggerProvider());
                    },
                    CancellationToken.None);
                link.BaseUrl = link._embedded.BaseUrl;
                Log.Info("Desktop", $"embedded back-end at {link.BaseUrl}");
                if (abAllOn) Log.Info("Desktop", "AB answers: every feature on");
                foreach (var (test, variant) in abAnswers ?? new Dictionary<string, string>())
                    Log.Info("Desktop", $"AB answer: {test} = {variant}");
            }
            catch (InvalidDataException e) when (abAllOn || abAnswers is { Count: > 0 })
            {
                // An answer asked for on the command line that cannot be given is the caller's mistake, not a network failure.
                throw new CommandLineException("--ab: " + e.Message);
            }
            catch (Exception e) when (e is InvalidOperationException or InvalidDataException or IOException)
            {
                // The game still starts; its network calls fail and ask the player to retry.
                Log.Error("Desktop", $"the embedded back-end did not start: {e.Message}");
                return link;
            }
        }
        ServerPrefixCfg.OverridePrefix(AppSettings.Current, link.BaseUrl!);
        return link;
    }

    public async ValueTask DisposeAsync()
    {
        if (_embedded is not null) await _embedded.DisposeAsync();
    }
}
