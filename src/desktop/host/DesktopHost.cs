using System.Globalization;
using Engine.Config;
using Engine.Core;
using Engine.Diagnostics;
using Tumblewise.Platform;

namespace Tumblewise.Desktop;

/// <summary>
/// The desktop's stand-in for the phone host: the sixteen host methods, with adverts as in-window
/// overlays (or scripted answers), analytics and attribution events in events.jsonl, install facts
/// from the settings and the command line, and web pages in the system browser. Answers and
/// notifications reach the game as text messages to its receiver object, as on a phone.
/// </summary>
public sealed class DesktopHost : HostObject
{
    private const string Channel = "Host";

    /// <summary>Real seconds between the game's entering and the host's start-up notices (a phone's SDKs answer a moment later).</summary>
    public const float NoticeDelay = 0.8f;

    private readonly World _world;
    private readonly DesktopHostOptions _options;
    private DesktopHostAgent? _agent;
    private RewardedVideoOverlay? _video;
    private InterstitialOverlay? _interstitial;

    public DesktopHost(World world, DesktopHostOptions options, AppSettings? settings = null)
    {
        _world = world;
        _options = options;
        Facts = new DesktopInstallFacts(settings ?? AppSettings.Current, options);
        Events = new DesktopEventLog(Path.Combine(world.DataDirectory, DesktopEventLog.FileName));
        Browser = new SystemBrowser(options.StartProcess);
    }

    public DesktopInstallFacts Facts { get; }
    public DesktopEventLog Events { get; }
    public SystemBrowser Browser { get; }
    public DesktopHostOptions Options => _options;

    /// <summary>The queue of events for the back-end, once the game sends them (<see cref="EventSender.Attach"/>).</summary>
    public EventOutbox? Outbox { get; private set; }

    /// <summary>From now on every analytics and attribution event also waits in a queue in <paramref name="dataDir"/> for the back-end.</summary>
    public EventOutbox QueueEventsIn(string dataDir) => Outbox ??= new EventOutbox(dataDir);

    /// <summary>
    /// Registers the desktop host as the application's host (for the game's bridge and the
    /// framework's own handle) and as the opener of addresses.
    /// </summary>
    public static DesktopHost Install(World world, DesktopHostOptions options)
    {
        var host = new DesktopHost(world, options);
        HostRegistry.Register(HostContract.HostClassName, () => host);
        GameToPlatform.ConnectFramework();
        UrlLauncher.Opener = host.OpenAddress;
        Common.GameCore.AudioMgr.DeviceVibrator = host.Vibrate;
        if (options.Ads != DesktopAdsMode.Show) Log.Info(Channel, $"adverts: {options.Ads.ToString().ToLowerInvariant()}");
        if (options.Ads == DesktopAdsMode.Off) Log.Warning(Channel, "adverts are off: advert requests will never be answered");
        return host;
    }

    // ---- start-up ---------------------------------------------------------------------------

    public void EnterGameBridge()
    {
        Log.Info(Channel, "game entered");
        bool paid = Facts.PaidInstall, openAds = Facts.OpenAdsShown, netTime = Facts.UseNetworkTime;
        int? debug = Facts.DebugLog;
        Agent.After(NoticeDelay, () =>
        {
            Notify("SetUseNetWorkTime", netTime ? 1 : 0);
            if (debug is { } d) Notify("OrrinLog", d);
            Notify("NotifyBuyChannel", paid ? 1 : 0);
            Notify("NotifyOpenAdsShow", openAds ? 1 : 0);
        });
    }

    public void FinishLoadingBridge() => Log.Info(Channel, "loading finished");

    public void EnterMainSceneBridge() => Log.Info(Channel, "main scene entered");

    // ---- adverts ----------------------------------------------------------------------------

    public void WatchVideoBridge()
    {
        switch (_options.Ads)
        {
            case DesktopAdsMode.Off:
                Log.Info(Channel, "rewarded video asked; adverts are off, no answer");
                return;
            case DesktopAdsMode.Watched: Answer(HostContract.CodeWatchVideo, 1); return;
            case DesktopAdsMode.Skipped:
            case DesktopAdsMode.NoFill: Answer(HostContract.CodeWatchVideo, 0); return;
        }
        if (_video is { Finished: false })
        {
            Log.Warning(Channel, "rewarded video asked while one is playing; ignored");
            return;
        }
        _video = RewardedVideoOverlay.Show(_options.VideoSeconds, watched =>
        {
            _video = null;
            Answer(HostContract.CodeWatchVideo, watched ? 1 : 0);
        });
    }

    public void PlayAdsBridge(int totalLevel, string entrance)
    {
        Log.Info(Channel, $"interstitial asked (level {totalLevel}, {entrance})");
        switch (_options.Ads)
        {
            case DesktopAdsMode.Off:
                Log.Info(Channel, "adverts are off, no answer");
                return;
            case DesktopAdsMode.Watched:
            case DesktopAdsMode.Skipped: Answer(HostContract.CodePlayAds, 1); return;
            case DesktopAdsMode.NoFill: Answer(HostContract.CodePlayAds, 0); return;
        }
        if (_interstitial is { Finished: false })
        {
            Log.Warning(Channel, "interstitial asked while one is showing; ignored");
            return;
        }
        _interstitial = InterstitialOverlay.Show(() =>
        {
            _interstitial = null;
            Answer(HostContract.CodePlayAds, 1);
        });
    }

    /// <summary>The rewarded video on screen, if any.</summary>
    public RewardedVideoOverlay? CurrentVideo => _video is { Finished: false } ? _video : null;

    /// <summary>The interstitial on screen, if any.</summary>
    public InterstitialOverlay? CurrentInterstitial => _interstitial is { Finished: false } ? _interstitial : null;

    public void SetBannerActiveBridge(bool active) => Log.Info(Channel, $"banner {(active ? "shown" : "hidden")} (the desktop has none)");

    // ---- events -----------------------------------------------------------------------------

    public void Upload103Bridge(string operationCode, string statisticsObject, string entrance, string tab, string remark) =>
        Record("analytics", new (string, string?)[]
        {
            ("operationCode", operationCode), ("statisticsObject", statisticsObject), ("entrance", entrance), ("tab", tab), ("remark", remark),
        });

    public void UploadAfEvent(string eventName) =>
        Record("attribution", new (string, string?)[] { ("name", eventName) });

    /// <summary>An event for the analytics: kept in events.jsonl and, when the game sends them, queued for the back-end.</summary>
    private void Record(string kind, IReadOnlyList<(string Name, string? Value)> fields)
    {
        var now = Engine.Time.Time.UtcNow;
        Events.Append(now, kind, fields);
        Outbox?.Add(DesktopInstallFacts.DeviceIdFor(_options.DeviceSeed), now, kind, fields);
    }

    /// <summary>The desktop cannot vibrate: each call is logged and kept in events.jsonl, so a run shows where a phone would buzz.</summary>
    public void Vibrate(long milliseconds)
    {
        string ms = milliseconds.ToString(CultureInfo.InvariantCulture);
        Log.Info(Channel, $"vibrate {ms} ms");
        Events.Append(Engine.Time.Time.UtcNow, "vibration", new (string, string?)[] { ("milliseconds", ms) });
    }

    // ---- install facts ----------------------------------------------------------------------

    public int GetVersionCodeBridge() => Facts.VersionCode;
    public string GetCountryCodeBridge() => Facts.Country;
    public int GetUserFromBridge() => Facts.UserFrom;
    public string GetCampaignBridge() => Facts.Campaign;
    public string GetUtmSourceBridge() => Facts.UtmSource;
    public string GetDevicesInfoBridge() => Facts.DevicesInfo();
    public string GetABDataByIdBridge(int id) => "";

    // ---- addresses --------------------------------------------------------------------------

    public void OpenUrlOnWebViewBridge(string url) => Browser.Open(url);

    /// <summary>
    /// Opens an address for the game: web addresses in the browser; a store link
    /// ("market://details?id=...") as the store's web page for that identifier; anything else is refused.
    /// </summary>
    public bool OpenAddress(string url)
    {
        const string store = "market://details?id=";
        if (url.StartsWith(store, StringComparison.OrdinalIgnoreCase))
        {
            var id = url[store.Length..];
            if (id.Length == 0 || id.Length > 200 || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_'))
            {
                Log.Warning(Channel, "refused a store link with a malformed application identifier");
                return false;
            }
            string page;
            try { page = string.Format(CultureInfo.InvariantCulture, Facts.StorePage, Uri.EscapeDataString(id)); }
            catch (FormatException) { Log.Warning(Channel, "the setting host.storePage is not a valid format"); return false; }
            return Browser.Open(page);
        }
        return Browser.Open(url);
    }

    // ---- answers ----------------------------------------------------------------------------

    private DesktopHostAgent Agent
    {
        get
        {
            if (_agent is null || !EngineObject.IsAlive(_agent)) _agent = DesktopHostAgent.Create();
            return _agent;
        }
    }

    private void Answer(int code, int value) =>
        HostMessages.Send(_world, "ResponseAsync", $"{code}:{value.ToString(CultureInfo.InvariantCulture)}");

    private void Notify(string method, int value) =>
        HostMessages.Send(_world, method, value.ToString(CultureInfo.InvariantCulture));
}
