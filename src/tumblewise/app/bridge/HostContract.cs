using Engine.Config;
using Engine.Core;

namespace Tumblewise.Platform;

/// <summary>
/// What the game and its host agree on: where the host object is found, the methods it offers,
/// the receiver of its answers, and the answer codes.
/// </summary>
public static class HostContract
{
    /// <summary>Appended to the application identifier to name the host's class.</summary>
    public const string ClassSuffix = ".orrinevent.OrrinEventHandler";

    /// <summary>The host class's static method that gives the host object.</summary>
    public const string GetInstanceMethod = "getInstance";

    /// <summary>The scene object that receives the host's messages.</summary>
    public const string ReceiverName = "PlatformToGame";

    public const int CodeWatchVideo = 103;
    public const int CodePlayAds = 104;

    /// <summary>Identifier used when the settings name none ("app.identifier").</summary>
    public const string DefaultApplicationIdentifier = "com.tumblewise.puzzle";

    /// <summary>The application identifier: the setting "app.identifier", else the built-in one.</summary>
    public static string ApplicationIdentifier
    {
        get
        {
            var id = AppSettings.Current.GetString("app.identifier");
            return string.IsNullOrWhiteSpace(id) ? DefaultApplicationIdentifier : id.Trim();
        }
    }

    /// <summary>The host class name for the current application identifier.</summary>
    public static string HostClassName => ClassNameFor(ApplicationIdentifier);

    public static string ClassNameFor(string applicationIdentifier) => applicationIdentifier + ClassSuffix;

    private static HostMethod M(string name, Type? returns, params Type[] parameters) => new(name, parameters, returns);

    /// <summary>The sixteen host methods, in the order the contract lists them.</summary>
    public static readonly IReadOnlyList<HostMethod> Methods = new[]
    {
        M("EnterGameBridge", null),
        M("FinishLoadingBridge", null),
        M("EnterMainSceneBridge", null),
        M("WatchVideoBridge", null),
        M("PlayAdsBridge", null, typeof(int), typeof(string)),
        M("Upload103Bridge", null, typeof(string), typeof(string), typeof(string), typeof(string), typeof(string)),
        M("UploadAfEvent", null, typeof(string)),
        M("GetVersionCodeBridge", typeof(int)),
        M("GetCountryCodeBridge", typeof(string)),
        M("GetUserFromBridge", typeof(int)),
        M("GetCampaignBridge", typeof(string)),
        M("GetUtmSourceBridge", typeof(string)),
        M("GetDevicesInfoBridge", typeof(string)),
        M("SetBannerActiveBridge", null, typeof(bool)),
        M("GetABDataByIdBridge", typeof(string), typeof(int)),
        M("OpenUrlOnWebViewBridge", null, typeof(string)),
    };

    [ProcessWide("a fixed table of the host contract, only read")]
    private static readonly Dictionary<string, HostMethod> ByName = Methods.ToDictionary(m => m.Name, StringComparer.Ordinal);

    public static HostMethod? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>The contract method that takes <paramref name="args"/>, or a <see cref="HostCallException"/> saying why none does.</summary>
    public static HostMethod Resolve(string method, object?[] args)
    {
        var m = Find(method) ?? throw new HostCallException($"NoSuchMethodError: no method '{method}'");
        if (!m.Accepts(args))
            throw new HostCallException($"NoSuchMethodError: {m} called with ({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))})");
        return m;
    }
}
