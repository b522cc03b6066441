using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Config;
using Engine.Diagnostics;

namespace NetLayer;

/// <summary>
/// The time-outs of the calls that hold loading: defaults here, overridden by the "net" section of
/// the settings ("net.timeSeconds" for network time, "net.abSeconds" for the AB-test centre), so a
/// test or a slow link sets its own. A value that is not a positive number of seconds is refused
/// with a warning and the default holds.
/// </summary>
public sealed class NetOptions
{
    public const float DefaultSeconds = 60f;
    public const string TimeSetting = "net.timeSeconds";
    public const string AbSetting = "net.abSeconds";

    /// <summary>Seconds a network-time call waits for its answer.</summary>
    public float TimeSeconds { get; init; } = DefaultSeconds;

    /// <summary>Seconds an AB-test centre call waits for its answer.</summary>
    public float AbSeconds { get; init; } = DefaultSeconds;

    /// <summary>The options of the running settings.</summary>
    public static NetOptions Current => FromSettings(AppSettings.Current);

    public static NetOptions FromSettings(AppSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new NetOptions { TimeSeconds = Seconds(settings, TimeSetting), AbSeconds = Seconds(settings, AbSetting) };
    }

    private static float Seconds(AppSettings settings, string path)
    {
        var node = settings.Get(path);
        if (node is null) return DefaultSeconds;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number
            && double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && s <= 24 * 3600)
            return (float)s;
        Log.Warning("Net", string.Create(CultureInfo.InvariantCulture, $"setting {path} = {node.ToJsonString()} is not a positive number of seconds; {DefaultSeconds} s holds"));
        return DefaultSeconds;
    }
}
