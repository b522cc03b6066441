namespace Tumblewise.UI;

/// <summary>
/// How the level-win dialog offers its bonus, from the stored counters: early in a career and as a
/// recovery after two declines the bonus is free (no video); otherwise it needs a video and the
/// decline link pays the plain amount.
/// </summary>
public static class WinOffer
{
    /// <summary>Whether the bonus is given without a video at <paramref name="level"/>.</summary>
    public static bool IsFree(int level)
    {
        var prefs = GamePrefs.Instance;
        return level == 1 || prefs.WinRewardGetCount < 2 || prefs.Win_FullAdGetReward || prefs.Win_NoRewardGetCount >= 2;
    }

    /// <summary>Whether the decline link shows: with a video offer, and on the second free bonus of the recovery.</summary>
    public static bool ShowsDecline(int level) => !IsFree(level) || GamePrefs.Instance.Win_FullAdGetReward;

    /// <summary>The player took the bonus (by video, or free).</summary>
    public static void Took(int level)
    {
        var prefs = GamePrefs.Instance;
        if (level > 1)
        {
            if (prefs.Win_FullAdGetReward)
            {
                prefs.Win_FullAdGetReward = false;
                prefs.Win_NoRewardGetCount = 0;
            }
            else if (prefs.Win_NoRewardGetCount >= 2)
            {
                prefs.Win_FullAdGetReward = true;
                prefs.Win_NoRewardGetCount = 0;
            }
        }
        prefs.WinRewardGetCount += 1;
    }

    /// <summary>The player took the plain amount through the decline link.</summary>
    public static void Declined(int level)
    {
        var prefs = GamePrefs.Instance;
        if (level > 1)
        {
            if (prefs.Win_FullAdGetReward) prefs.Win_FullAdGetReward = false;
            else if (prefs.Win_NoRewardGetCount <= 1 && prefs.WinRewardGetCount >= 2) prefs.Win_NoRewardGetCount += 1;
        }
        prefs.WinRewardGetCount += 1;
    }
}
