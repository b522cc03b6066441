namespace Tumblewise.ABTest;

/// <summary>Pacing of one style of full-screen advert, with the run-time counters the app controller keeps.</summary>
public sealed class FullAdABData
{
    /// <summary>The style plays adverts at all ("ad_switch" is the text "1").</summary>
    public bool bSwitch;

    /// <summary>First level at which the style plays adverts.</summary>
    public int finish_after_show;

    /// <summary>An advert on every n-th request of the style; below 2 every request.</summary>
    public int ad_click_area;

    /// <summary>The style number.</summary>
    public int style;

    /// <summary>Seconds that must pass since the style's last advert before a request plays one.</summary>
    public int ad_split;

    /// <summary>Seconds counted since the style's last advert (run-time only).</summary>
    public int m_ad_split;

    /// <summary>Requests counted since the style's last count-triggered advert (run-time only).</summary>
    public int m_click_area;

    public override string ToString() =>
        $"style {style}: switch {bSwitch}, from level {finish_after_show}, every {ad_click_area} requests or {ad_split} s";
}
