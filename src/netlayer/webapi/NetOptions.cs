using System.Globalization;
using Engine.Config;

namespace NetLayer;

/// <summary>
/// The time-outs of the two back-end services, in seconds: settings ("net.timeSeconds",
/// "net.abSeconds"), so a test can make them short. The time call has a time-out a waiting player
/// puts up with; the AB call, which never holds loading up, keeps the centre's minute.
/// </summary>
public sealed record NetOptions
{
    /// <summary>Network time: the retry prompt shows this long after a call that gets no answer.</summary>
    public float TimeSeconds { get; init; } = 10f;

    /// <summary>AB-test centre.</summary>
    public float AbSeconds { get; init; } = 60f;

    /// <summary>The options the settings give; a missing, non-numeric or non-positive value keeps its default.</summary>
    public static NetOptions FromSettings(AppSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var defaults = new NetOptions();
        return new NetOptions
        {
            TimeSeconds = Seconds(settings, "net.timeSeconds", defaults.TimeSeconds),
            AbSeconds = Seconds(settings, "net.abSeconds", defaults.AbSeconds),
        };
    }

    private static float Seconds(AppSettings settings, string path, float fallback)
    {
        var node = settings.Get(path);
        if (node is null) return fallback;
        var text = node.ToJsonString();
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v > 0 ? v : fallback;
    }
}
