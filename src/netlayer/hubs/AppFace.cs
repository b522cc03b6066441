using Engine.Async;
using Engine.Core;

namespace NetLayer;

/// <summary>
/// Holds the app's <see cref="IAppFace"/>. Until the app installs its own, the holder answers itself with
/// sample values, and a retry prompt is declined at once.
/// </summary>
public sealed class AppFace : IAppFace
{
    static AppFace() => Singletons.Register(() => ResetInstance());

    private const string SampleDevicesInfo =
        "{\"app_version_number\":10086,\"channel\":\"200\",\"country\":\"CN\",\"did\":\"sample-device-id-0000000000000001\"," +
        "\"user_type\":1,\"lang\":\"zh\",\"net_type\":\"WIFI\",\"phone_model\":\"MI 5\",\"system_version_name\":\"6.0.1\"}";

    private static AppFace? self { get => selfLocal.Value; set => selfLocal.Value = value; }
    private static readonly WorldLocal<AppFace?> selfLocal = new();

    /// <summary>The implementation in force.</summary>
    public IAppFace iFace;

    private AppFace()
    {
        iFace = this;
    }

    public static AppFace Self => self ??= new AppFace();

    public static IAppFace Instance => Self.iFace;

    public void AssembleAppFace(IAppFace appFace)
    {
        ArgumentNullException.ThrowIfNull(appFace);
        iFace = appFace;
    }

    /// <summary>Back to the built-in answers (a new run in tests).</summary>
    public static void ResetInstance() => self = null;

    public int GetVersionCode() => 1;

    public string GetDevicesInfo() => SampleDevicesInfo;

    public void ShowIndicator(bool display)
    {
    }

    public Promise<RetryResult> OpenInterrupt(RetryContext context) => Promise<RetryResult>.Resolved(new RetryResult(false, false));

    public string GetCountryCode() => "CN";

    public string GetUtmSource() => "adwords";

    public int GetRealInstallDays() => 1;

    public bool isUpgradeUser() => false;

    public int GetUserFrom() => 1;

    public string GetCampaign() => "sample_campaign";
}
