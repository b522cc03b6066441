namespace Tumblewise.Desktop;

/// <summary>How the desktop host answers advert requests.</summary>
public enum DesktopAdsMode
{
    /// <summary>In-window overlays: a person watches or closes them.</summary>
    Show,

    /// <summary>No overlay; every rewarded video counts as watched, every interstitial as shown.</summary>
    Watched,

    /// <summary>No overlay; every rewarded video is closed early (no reward), every interstitial shown.</summary>
    Skipped,

    /// <summary>No advert is available: rewarded videos give no reward, interstitials are not shown.</summary>
    NoFill,

    /// <summary>Advert requests are taken and never answered, as by a host without an advert service.</summary>
    Off,
}
