using Common.GameCore;

namespace Tumblewise.UI;

/// <summary>
/// When the rate-us dialog asks: between levels, right after a won level's rewards (a good moment),
/// from the fifth level on, at most three times in a player's life, never twice within ten levels,
/// and never again once the player gave five stars. It takes the place of that break's full-screen
/// advert, and its close starts the next level.
/// </summary>
public static class RateUsMoment
{
    public const int FirstLevel = 5;
    public const int MaxShows = 3;
    public const int LevelsApart = 10;

    /// <summary>Whether the dialog asks after winning <paramref name="level"/>.</summary>
    public static bool IsDue(int level)
    {
        var prefs = GamePrefs.Instance;
        if (prefs.UIRateIsOk || prefs.UIRateUsOpenCount >= MaxShows || level < FirstLevel) return false;
        int last = prefs.UIRateUsLastLevel;
        return last <= 0 || level - last >= LevelsApart;
    }

    /// <summary>Opens the dialog for the break after <paramref name="level"/>; <paramref name="onClosed"/> goes on to the next level.</summary>
    public static void Open(int level, Action onClosed)
    {
        GamePrefs.Instance.UIRateUsLastLevel = level;
        UIRateUs.OnClosed = onClosed;
        UIMgr.GetView<UIRateUs>().Open();
    }
}
