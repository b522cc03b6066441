using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Config;
using Engine.Diagnostics;
using Engine.Storage;

namespace Tumblewise.Desktop;

/// <summary>
/// What a phone host knows about the install, for the desktop: read from the settings ("host.*")
/// and the command line, with the device id made once per installation and kept in the settings store.
/// </summary>
public sealed class DesktopInstallFacts
{
    /// <summary>Settings-store entry that keeps the device id.</summary>
    public const string DeviceIdKey = "desktop_host_did";

    public const int DefaultVersionCode = 10;
    private const string Channel = "Host";

    private readonly AppSettings _settings;
    private readonly DesktopHostOptions _options;

    public DesktopInstallFacts(AppSettings settings, DesktopHostOptions options)
    {
        _settings = settings;
        _options = options;
    }

    public int VersionCode => Math.Max(1, _settings.GetInt("host.versionCode", DefaultVersionCode));

    /// <summary>A paid install unless the command line says organic or the settings say no buy channel.</summary>
    public bool PaidInstall => !_options.Organic && GetBool("host.buyChannel", true);

    public bool OpenAdsShown => GetBool("host.openAdsShow", true);

    public bool UseNetworkTime => GetBool("host.useNetworkTime", true);

    /// <summary>Debug logging switch sent to the game at start, or null to send none.</summary>
    public int? DebugLog => _settings.Get("host.debugLog") is null ? null : _settings.GetInt("host.debugLog", 0);

    public string Country
    {
        get
        {
            if (IsCountry(_options.Country)) return _options.Country!.ToUpperInvariant();
            var fromSettings = _settings.GetString("host.country");
            if (IsCountry(fromSettings)) return fromSettings!.ToUpperInvariant();
            return LocaleCountry();
        }
    }

    public int UserFrom => _settings.GetInt("host.userFrom", PaidInstall ? 1 : 0);

    public string Campaign => PaidInstall ? _settings.GetString("host.campaign", "desktop_launch")! : "";

    public string UtmSource => PaidInstall ? _settings.GetString("host.utmSource", "desktop")! : "organic";

    /// <summary>The store's page for an application, with {0} for its identifier.</summary>
    public string StorePage => _settings.GetString("host.storePage", "https://play.google.com/store/apps/details?id={0}")!;

    public static string Language
    {
        get
        {
            var lang = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
            return string.IsNullOrEmpty(lang) || lang == "iv" ? "en" : lang;
        }
    }

    /// <summary>The device id: made the first time (128 random bits as hex) and kept; a damaged entry is made again.</summary>
    public static string DeviceId => DeviceIdFor(null);

    /// <summary>
    /// The device id kept in the settings store; when there is none (or it is damaged) a new one is made:
    /// from <paramref name="seed"/> when given (the same seed, the same id, so AB buckets replay), else at random.
    /// </summary>
    public static string DeviceIdFor(int? seed)
    {
        var did = PlayerPrefs.GetString(DeviceIdKey, "");
        if (did.Length == 32 && did.All(char.IsAsciiHexDigitLower)) return did;
        did = seed is { } s ? SeededDeviceId(s) : Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        PlayerPrefs.SetString(DeviceIdKey, did);
        PlayerPrefs.Save();
        Log.Info(Channel, seed is null ? "made a device id for this installation" : $"made a device id from seed {seed}");
        return did;
    }

    /// <summary>128 bits of SHA-256 over the seed: stable across machines and runs.</summary>
    public static string SeededDeviceId(int seed) =>
        Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("tumblewise-device:" + seed.ToString(CultureInfo.InvariantCulture)))[..16]);

    /// <summary>The device description as a JSON object, with the members the network layer reads ("did", "country", "lang").</summary>
    public string DevicesInfo()
    {
        var o = new JsonObject
        {
            ["app_version_number"] = VersionCode,
            ["channel"] = _settings.GetString("host.channel", "desktop"),
            ["country"] = Country,
            ["did"] = DeviceIdFor(_options.DeviceSeed),
            ["user_type"] = UserFrom,
            ["lang"] = Language,
            ["net_type"] = "LAN",
            ["phone_model"] = "Desktop " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant(),
            ["system_version_name"] = Environment.OSVersion.Version.ToString(),
        };
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
    }

    private bool GetBool(string path, bool fallback) =>
        _settings.Get(path) is JsonValue v && v.TryGetValue<bool>(out var b) ? b : fallback;

    private static bool IsCountry(string? s) => s is { Length: 2 } && s.All(char.IsAsciiLetter);

    private static string LocaleCountry()
    {
        try
        {
            var region = RegionInfo.CurrentRegion.TwoLetterISORegionName;
            if (IsCountry(region) && region != "IV") return region.ToUpperInvariant();
        }
        catch (ArgumentException) { }
        return "US";
    }
}
