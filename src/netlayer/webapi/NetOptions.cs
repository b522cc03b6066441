using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Config;
using Engine.Diagnostics;

namespace NetLayer;

/// <summary>
/// The time-outs of the two back-end services: defaults here, overridden by the "net" section of
/// the settings ("net.timeSeconds" for network time, "net.abSeconds" for the AB-test centre), so a
/// test or a slow link sets its own. The time call has a time-out a waiting player puts up with
/// (the retry prompt shows when it runs out); the AB call, which never holds loading up, keeps the
/// centre's minute. A value that is not a positive number of seconds is refused with a warning and
/// the default holds.
/// </summary>
public sealed class NetOptions
{
    public const float DefaultTimeSeconds = 10f;
    public const float DefaultAbSeconds = 60f;
    public const string TimeSetting = "net.timeSeconds";
    public const string AbSetting = "net.abSeconds";

    /// <summary>Seconds a network-time call waits for its answer.</summary>
    public float TimeSeconds { get; init; } = DefaultTimeSeconds;

    /// <summary>Seconds an AB-test centre call waits for its answer.</summary>
    public float AbSeconds { get; init; } = DefaultAbSeconds;

    /// <summary>The options of the running settings.</summary>
    public static NetOptions Current => FromSettings(AppSettings.Current);

    public static NetOptions FromSettings(AppSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new NetOptions { TimeSeconds = Seconds(settings, TimeSetting, DefaultTimeSeconds), AbSeconds = Seconds(settings, AbSetting, DefaultAbSeconds) };
    }

    private static float Seconds(AppSettings settings, string path, float fallback)
    {
        var node = settings.Get(path);
        if (node is null) return fallback;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number
            && double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && s <= 24 * 3600)
            return (float)s;
        Log.Warning("Net", string.Create(CultureInfo.InvariantCulture, $"setting {path} = {node.ToJsonString()} is not a positive number of seconds; {fallback} s holds"));
        return fallback;
    }
}
