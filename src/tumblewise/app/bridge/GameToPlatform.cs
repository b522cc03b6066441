using System.Globalization;
using Common.GameCore;
using Engine.Diagnostics;
using Tumblewise.Platform;
using Engine.Core;

namespace Tumblewise;

/// <summary>
/// Every call from the game to its host: finds the host object, calls host methods by name with
/// the errors logged and answered with neutral values, caches install facts that do not change
/// during a run, and turns the two advert requests into requests with callbacks.
/// </summary>
public static class GameToPlatform
{
    static GameToPlatform() => Singletons.Register(() => Reset());

    private const string Channel = "Platform";

    private static int m_versionCode { get => m_versionCodeLocal.Value; set => m_versionCodeLocal.Value = value; }
    private static readonly WorldLocal<int> m_versionCodeLocal = new(() => 0);
    private static string m_country { get => m_countryLocal.Value; set => m_countryLocal.Value = value; }
    private static readonly WorldLocal<string> m_countryLocal = new(() => "");
    private static int m_from { get => m_fromLocal.Value; set => m_fromLocal.Value = value; }
    private static readonly WorldLocal<int> m_fromLocal = new(() => -100);
    private static string m_campaign { get => m_campaignLocal.Value; set => m_campaignLocal.Value = value; }
    private static readonly WorldLocal<string> m_campaignLocal = new(() => "");
    private static string m_devicesInfo { get => m_devicesInfoLocal.Value; set => m_devicesInfoLocal.Value = value; }
    private static readonly WorldLocal<string> m_devicesInfoLocal = new(() => "");
    private static string m_utm { get => m_utmLocal.Value; set => m_utmLocal.Value = value; }
    private static readonly WorldLocal<string> m_utmLocal = new(() => "");
    private static IHostObject? appObject { get => appObjectLocal.Value; set => appObjectLocal.Value = value; }
    private static readonly WorldLocal<IHostObject?> appObjectLocal = new();

    /// <summary>The host object, looked up on first use and kept; null (logged) while there is none.</summary>
    public static IHostObject? AppObject => appObject ??= FindHost();

    /// <summary>Forgets the host object and every cached fact (a new run, in tests).</summary>
    public static void Reset()
    {
        m_versionCode = 0;
        m_country = "";
        m_from = -100;
        m_campaign = "";
        m_devicesInfo = "";
        m_utm = "";
        appObject = null;
    }

    /// <summary>
    /// Gives the framework its own way to the host (its default app face asks the host for the
    /// version code before the game's adapter is installed). The handle looks the host up the same way.
    /// </summary>
    public static void ConnectFramework()
    {
        IHostObject? own = null;
        Common.AppFace.appObject = (method, args) =>
        {
            own ??= (IHostObject?)HostRegistry.CallStatic(HostContract.HostClassName, HostContract.GetInstanceMethod)
                    ?? throw new HostCallException("getInstance gave no host object");
            return own.Call(method, args);
        };
    }

    private static IHostObject? FindHost()
    {
        try
        {
            return HostRegistry.CallStatic(HostContract.HostClassName, HostContract.GetInstanceMethod) as IHostObject
                ?? throw new HostCallException("getInstance gave no host object");
        }
        catch (HostCallException e)
        {
            Log.Error(Channel, $"host object {HostContract.HostClassName} not found: {e.Message}");
            return null;
        }
    }

    // ---- invocation -----------------------------------------------------------------------------

    public static void InvokeAndroid(string methodName, params object?[] args) => Invoke(methodName, args);

    public static string InvokeAndroidString(string methodName, params object?[] args) =>
        Invoke(methodName, args) switch { string s => s, null => "", var other => Mismatch(methodName, other, "") };

    public static int InvokeAndroidInt(string methodName, params object?[] args) =>
        Invoke(methodName, args) switch { int i => i, var other => Mismatch(methodName, other, 0) };

    public static bool InvokeAndroidBool(string methodName, params object?[] args) =>
        Invoke(methodName, args) switch { bool b => b, var other => Mismatch(methodName, other, false) };

    private static object? Invoke(string methodName, object?[] args)
    {
        try
        {
            var host = AppObject ?? throw new HostCallException("no host object");
            return host.Call(methodName, args);
        }
        catch (Exception e)
        {
            Log.Error(Channel, $"SendMessageToAndroid----------{methodName}: error {e.Message}");
            return Failed;
        }
    }

    // Stands for a failed call so that the typed forms answer their neutral value without logging twice.
    private static readonly object Failed = new();

    private static T Mismatch<T>(string methodName, object? value, T neutral)
    {
        if (!ReferenceEquals(value, Failed))
            Log.Error(Channel, $"SendMessageToAndroid----------{methodName}: error the host answered {value?.GetType().Name ?? "nothing"}, not {typeof(T).Name}");
        return neutral;
    }

    // ---- simple calls ---------------------------------------------------------------------------

    public static void EnterGame()
    {
        Log.Info(Channel, "EnterGame");
        InvokeAndroid("EnterGameBridge");
    }

    public static void FinishLoading()
    {
        Log.Info(Channel, "FinishLoading");
        InvokeAndroid("FinishLoadingBridge");
    }

    public static void EnterMainScene()
    {
        Log.Info(Channel, "EnterMainScene");
        InvokeAndroid("EnterMainSceneBridge");
    }

    public static void ShowBanner(bool show)
    {
        Log.Info(Channel, $"ShowBanner {show}");
        InvokeAndroid("SetBannerActiveBridge", show);
    }

    public static string GetABDataById(int id)
    {
        Log.Info(Channel, $"GetABDataById {id}");
        return InvokeAndroidString("GetABDataByIdBridge", id);
    }

    /// <summary>One analytics event; the host takes the five texts in this order.</summary>
    public static void Upload103(string operationCode, string statisticsObject, string entrance, string tab, string remark) =>
        InvokeAndroid("Upload103Bridge", operationCode ?? "", statisticsObject ?? "", entrance ?? "", tab ?? "", remark ?? "");

    public static void UploadAf(string parameterName)
    {
        Log.Info(Channel, $"UploadAf {parameterName}");
        InvokeAndroid("UploadAfEvent", parameterName ?? "");
    }

    public static void OpenUrlOnWebViewBridge(string url)
    {
        InvokeAndroid("OpenUrlOnWebViewBridge", url ?? "");
        Log.Info(Channel, $"OpenUrlOnWebView {url}");
    }

    /// <summary>The app's page in the device's app store, by the store's link scheme.</summary>
    public static void OpenComment()
    {
        var url = "market://details?id=" + HostContract.ApplicationIdentifier;
        Log.Info(Channel, $"OpenComment {url}");
        UrlLauncher.Open(url);
    }

    // ---- cached facts ---------------------------------------------------------------------------

    public static int GetVersionCode()
    {
        if (m_versionCode <= 0)
        {
            m_versionCode = InvokeAndroidInt("GetVersionCodeBridge");
            Log.Info(Channel, $"GetVersionCode {m_versionCode}");
        }
        return m_versionCode;
    }

    public static string GetCountryCode()
    {
        if (string.IsNullOrEmpty(m_country))
        {
            m_country = InvokeAndroidString("GetCountryCodeBridge");
            Log.Info(Channel, $"GetCountryCode {m_country}");
        }
        return m_country;
    }

    public static int GetUserFrom()
    {
        if (m_from < -99)
        {
            m_from = InvokeAndroidInt("GetUserFromBridge");
            Log.Info(Channel, $"GetUserFrom {m_from}");
        }
        return m_from;
    }

    public static string GetCampaign()
    {
        if (string.IsNullOrEmpty(m_campaign))
        {
            m_campaign = InvokeAndroidString("GetCampaignBridge");
            Log.Info(Channel, $"GetCampaign {m_campaign}");
        }
        return m_campaign;
    }

    public static string GetUtmSource()
    {
        if (string.IsNullOrEmpty(m_utm))
        {
            m_utm = InvokeAndroidString("GetUtmSourceBridge");
            Log.Info(Channel, $"GetUtmSource {m_utm}");
        }
        return m_utm;
    }

    /// <summary>The device description; from the second call on it is also kept as <c>LotteryServiceUserId</c>.</summary>
    public static string GetDevicesInfo()
    {
        if (string.IsNullOrEmpty(m_devicesInfo))
        {
            m_devicesInfo = InvokeAndroidString("GetDevicesInfoBridge");
            Log.Info(Channel, $"GetDevicesInfo {m_devicesInfo}");
        }
        else
        {
            CommonPrefsMgr.Instance.LotteryServiceUserId = m_devicesInfo;
        }
        return m_devicesInfo;
    }

    // ---- adverts --------------------------------------------------------------------------------

    /// <summary>
    /// Asks for a rewarded video; <paramref name="action"/> gets (watched, code) when the host answers.
    /// False, with the "wait_moment" toast, when a rewarded video is already pending.
    /// </summary>
    public static bool WatchVideo(Action<bool, int>? action)
    {
        Log.Info(Channel, "WatchVideo");
        UIMgr.GetView<WaitingView>().Open();
        bool registered = PlatformToGame.EnsureInstance().AddListener(HostContract.CodeWatchVideo, payload =>
        {
            int c = ParseCode(payload);
            try { action?.Invoke(c == 1, c); }
            finally { UIMgr.GetView<WaitingView>().Close(); }
        });
        if (!registered)
        {
            Utils.Upload("all_toast_show", "", "", "", "");
            ShowWaitToast();
            return false;
        }
        InvokeAndroid("WatchVideoBridge");
        return true;
    }

    /// <summary>
    /// Asks for a full-screen advert; <paramref name="action"/> gets whether it was shown. Codes of
    /// 1000 and more are ignored. The host is asked even when an earlier request is still pending.
    /// </summary>
    public static void PlayFullAd(int totallevel, string entrance, Action<bool>? action)
    {
        Log.Info(Channel, $"PlayFullAd {totallevel} {entrance}");
        PlatformToGame.EnsureInstance().AddListener(HostContract.CodePlayAds, payload =>
        {
            int c = ParseCode(payload);
            if (c >= 1000) return;
            action?.Invoke(c > 0);
        });
        InvokeAndroid("PlayAdsBridge", totallevel, entrance ?? "");
    }

    /// <summary>
    /// The toast's message is the key "wait_moment" itself (that is what its event reports); the
    /// player reads the message table's text for it, in their language, when there is one.
    /// </summary>
    private static void ShowWaitToast()
    {
        var toast = UIMgr.GetView<Toast>();
        toast.OpenMsg("wait_moment");
        var text = ConfigMgr.Instance.GetMessage("wait_moment");
        if (text.Length == 0 || toast.lb_message is not { } label) return;
        label.Value = text;
        if (toast.Content is { } bubble) bubble.SetSize(bubble.Size.X, label.PreferredHeight);
    }

    /// <summary>An advert answer's payload as an integer; anything else counts as 0.</summary>
    internal static int ParseCode(string payload) =>
        int.TryParse(payload, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0;
}
