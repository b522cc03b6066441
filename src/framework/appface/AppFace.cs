using System.Globalization;
using Common.GameCore;
using Engine.Diagnostics;
using Engine.Core;

namespace Common;

/// <summary>
/// Holds the app face the framework talks to. Until the app installs its own, the holder is its
/// own implementation: videos count as watched, banners and analytics do nothing, texts come from
/// the English column, and the version code is asked of the host directly.
/// </summary>
public sealed class AppFace : IAppFace
{
    static AppFace() => Singletons.Register(() => { ResetInstance(); appObject = null; });

    private const string Channel = "AppFace";

    private static AppFace? self { get => selfLocal.Value; set => selfLocal.Value = value; }
    private static readonly WorldLocal<AppFace?> selfLocal = new();

    /// <summary>
    /// The host object as the framework reaches it. The framework cannot see the game's bridge, so
    /// whoever starts the app installs the handle here (the same host object the bridge uses).
    /// </summary>
    public static HostObjectHandle? appObject { get => appObjectLocal.Value; set => appObjectLocal.Value = value; }
    private static readonly WorldLocal<HostObjectHandle?> appObjectLocal = new();

    /// <summary>The implementation in use. Start-up may assign it directly.</summary>
    public IAppFace iFace;

    private AppFace() => iFace = this;

    public static AppFace Self => self ??= new AppFace();

    public static IAppFace Instance => Self.iFace;

    /// <summary>Back to the default implementation (a new run in tests).</summary>
    public static void ResetInstance() => self = null;

    /// <summary>Installs the app's implementation.</summary>
    public static void AssembleAppFace(IAppFace appFace)
    {
        ArgumentNullException.ThrowIfNull(appFace);
        Self.iFace = appFace;
    }

    // ---- the default implementation -------------------------------------------------------

    public void WatchVideo(Action<bool>? callback, string tab, string statisticsObject) => callback?.Invoke(true);

    public void ShowBanner(bool show) { }

    public void Upload(string operationCode, string entrance, string tab, string remark, string statisticsObject) { }

    public void UploadSensor(string name, object? obj) { }

    public int GetVersionCode()
    {
        const string method = "GetVersionCodeBridge";
        var host = appObject;
        if (host is null)
        {
            Log.Error(Channel, $"SendMessageToAndroid----------{method}: error no host object");
            return 0;
        }
        try
        {
            var answer = host(method, Array.Empty<object?>());
            int code = answer is null ? 0 : Convert.ToInt32(answer, CultureInfo.InvariantCulture);
            Log.Info(Channel, $"GetVersionCode: {code}");
            return code;
        }
        catch (Exception e)
        {
            Log.Error(Channel, $"SendMessageToAndroid----------{method}: error {e.Message}");
            return 0;
        }
    }

    public string GetLanguageMessage(string key) => ConfigMgr.Instance.GetMessageCfg(key)?.Message ?? "";

    public SystemLanguage GetLanguage() => SystemLanguage.English;
}
