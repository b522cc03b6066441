using Engine.Async;

namespace NetLayer;

/// <summary>Everything the network library needs from the app; the app installs its own through <see cref="AppFace"/>.</summary>
public interface IAppFace
{
    int GetVersionCode();

    /// <summary>A JSON object describing the device; it holds the device id as "did".</summary>
    string GetDevicesInfo();

    /// <summary>Shows (true) or hides (false) a modal busy indicator.</summary>
    void ShowIndicator(bool display);

    /// <summary>Shows a retry prompt and resolves once with the user's choice.</summary>
    Promise<RetryResult> OpenInterrupt(RetryContext context);

    string GetCountryCode();

    string GetUtmSource();

    /// <summary>Days since the first run, the first day counting as 1.</summary>
    int GetRealInstallDays();

    bool isUpgradeUser();

    int GetUserFrom();

    string GetCampaign();
}
