using Common.GameCore;
using Engine.Async;
using Engine.Diagnostics;
using NetLayer;
using Tumblewise.UI;
using Engine.Core;

namespace Tumblewise.Face;

/// <summary>
/// The game's app face: how the framework and the network library reach the game. Adverts go to
/// the app controller, analytics and install facts to the host bridge, language and first-run facts
/// to the preference store, the busy indicator and the retry prompt to the game's views.
/// </summary>
public sealed class AppFaceMgr : Common.IAppFace, NetLayer.IAppFace
{
    static AppFaceMgr() => Singletons.Register(() => { ResetInstance(); RewardedVideo = null; });

    private const string Channel = "AppFace";

    private static AppFaceMgr? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<AppFaceMgr?> instanceLocal = new();

    private SystemLanguage lang = SystemLanguage.English;
    private bool isInitLang;
    private int test_index;

    /// <summary>The languages the test switch walks through, in order.</summary>
    private readonly List<SystemLanguage> testList = new()
    {
        SystemLanguage.English, SystemLanguage.ChineseSimplified, SystemLanguage.Japanese, SystemLanguage.German,
        SystemLanguage.French, SystemLanguage.Spanish, SystemLanguage.Portuguese, SystemLanguage.Russian,
        SystemLanguage.Thai, SystemLanguage.ChineseTraditional,
    };

    public static AppFaceMgr Instance => instance ??= new AppFaceMgr();

    /// <summary>Forgets the adapter (a new run, in tests).</summary>
    public static void ResetInstance() => instance = null;

    /// <summary>
    /// The app controller's rewarded video (answer handler taking (watched, code), tab); the app
    /// controller installs it when it starts. Until then the host bridge is asked directly.
    /// </summary>
    public static Action<Action<bool, int>, string>? RewardedVideo { get => s_rewardedVideo.Value; set => s_rewardedVideo.Value = value; }
    private static readonly WorldLocal<Action<Action<bool, int>, string>?> s_rewardedVideo = new();

    /// <summary>Installs the adapter as the app face of the framework and of the network library.</summary>
    public static void Assemble()
    {
        Common.AppFace.Self.iFace = Instance;
        NetLayer.AppFace.Self.iFace = Instance;
    }

    // ---- framework face -------------------------------------------------------------------------

    public void WatchVideo(Action<bool>? callback, string tab, string statisticsObject)
    {
        void Answer(bool watched, int code) => callback?.Invoke(watched);
        if (RewardedVideo is { } play) play(Answer, tab);
        else GameToPlatform.WatchVideo(Answer);
    }

    /// <summary>There are no banner adverts.</summary>
    public void ShowBanner(bool show) { }

    public void Upload(string operationCode, string entrance, string tab, string remark, string statisticsObject) =>
        Utils.Upload(operationCode, entrance, tab, remark, statisticsObject);

    public void TrackThinking(string eventName, string content) { }

    public void UploadSensor(string name, object? obj) { }

    public int GetVersionCode() => GameToPlatform.GetVersionCode();

    public string GetLanguageMessage(string key) => ConfigMgr.Instance.GetMessageCfg(key)?.GetText(GetLanguage()) ?? "";

    public SystemLanguage GetLanguage()
    {
        if (!isInitLang)
        {
            lang = DeviceLanguage.Current;
            isInitLang = true;
        }
        return lang;
    }

    public void PlayClickSound() => AudioMgr.Instance?.PlayClipById(0);

    /// <summary>Test switch: the next language of the list, wrapping round.</summary>
    public void ChangeLanguage()
    {
        test_index = (test_index + 1) % testList.Count;
        lang = testList[test_index];
        Log.Info(Channel, $"language switched to {lang}");
    }

    // ---- network face ---------------------------------------------------------------------------

    public string GetDevicesInfo() => GameToPlatform.GetDevicesInfo();

    public void ShowIndicator(bool display)
    {
        var view = UIMgr.GetView<WaitingView>();
        if (display) view.Open();
        else view.Close();
    }

    /// <summary>
    /// Shows the network-error dialog; resolves with retry when its retry button closed it. Its close
    /// button gives up: the call reports its failure, so the game plays on instead of waiting for a
    /// server that does not answer.
    /// </summary>
    public Promise<RetryResult> OpenInterrupt(RetryContext context)
    {
        var promise = new Promise<RetryResult>();
        UIMgr.GetView<NetworkErrorUI>().Open(retry => promise.Resolve(new RetryResult(retry, !retry)), true);
        return promise;
    }

    public string GetCountryCode() => GameToPlatform.GetCountryCode();

    public string GetUtmSource() => GameToPlatform.GetUtmSource();

    public int GetUserFrom() => GameToPlatform.GetUserFrom();

    public string GetCampaign() => GameToPlatform.GetCampaign();

    /// <summary>Whole days since the first run, the first day counting as 1 (also when no first run is recorded).</summary>
    public int GetRealInstallDays()
    {
        long first = CommonPrefsMgr.Instance.FirstRunLocalTimestamp;
        if (first < 0) return 1;
        DateTime firstRun;
        try { firstRun = TimeUtil.ToDateTime(first); }
        catch (ArgumentOutOfRangeException) { return 1; }
        var now = Engine.Time.Time.LocalNow;
        double days = (new DateTime(now.Ticks, DateTimeKind.Unspecified) - firstRun).TotalDays;
        return Math.Max(1, (int)Math.Floor(days) + 1);
    }

    public bool isUpgradeUser() => CommonPrefsMgr.Instance.VersionCodeForFirstInstall < GetVersionCode();
}
