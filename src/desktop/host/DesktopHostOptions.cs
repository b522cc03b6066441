using System.Diagnostics;

namespace Tumblewise.Desktop;

/// <summary>What the desktop host is told at start-up (from the command line); the rest comes from the settings.</summary>
public sealed class DesktopHostOptions
{
    public DesktopAdsMode Ads { get; init; } = DesktopAdsMode.Show;

    /// <summary>An organic install: no buy-channel notice, so the paid-install features stay off.</summary>
    public bool Organic { get; init; }

    /// <summary>Two-letter install country; null takes the settings, then the OS locale's region.</summary>
    public string? Country { get; init; }

    /// <summary>The --seed of the run: a data folder without a device id gets one made from it, so AB buckets replay.</summary>
    public int? DeviceSeed { get; init; }

    /// <summary>Length of the rewarded video's countdown, in real seconds.</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>Starts the system browser; tests replace it to see what would be started.</summary>
    public Action<ProcessStartInfo>? StartProcess { get; init; }

    /// <summary>Parses the value of --ads (watched, skipped, nofill, off); null for anything else.</summary>
    public static DesktopAdsMode? ParseAds(string value) => value.Trim().ToLowerInvariant() switch
    {
        "show" => DesktopAdsMode.Show,
        "watched" => DesktopAdsMode.Watched,
        "skipped" => DesktopAdsMode.Skipped,
        "nofill" => DesktopAdsMode.NoFill,
        "off" => DesktopAdsMode.Off,
        _ => null,
    };
}
