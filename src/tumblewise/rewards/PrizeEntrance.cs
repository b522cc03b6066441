using Common.GameCore;
using Engine.Core;
using PrizeGame;
using Tumblewise.ABTest;

namespace Tumblewise;

/// <summary>
/// The in-game screen's way into the puzzle prizes: its prize button opens the board once the
/// prize-unlock rule allows it and the unlock dialog until then; the lucky bubbles start over the
/// screen once the board is open.
/// </summary>
public static class PrizeEntrance
{
    public const string UnlockTipKey = "lucky_reward_des";

    /// <summary>The prize button: the board when open, else how far the balance is from opening it.</summary>
    public static void Open()
    {
        if (PrizeUnlockABTest.Instance.IsPuzzlePrizesOpen()) UIMgr.GetView<PuzzlePrizesView>().Open();
        else OpenUnlock();
    }

    public static void OpenUnlock()
    {
        var ab = PrizeUnlockABTest.Instance;
        double need = ab.MinWithdrawCash() * ab.Limit * 0.01f;
        string tips = ConfigMgr.Instance.GetMessageFormat(UnlockTipKey, "", GameMgr.GetCurrencyValue(need));
        UIMgr.GetView<UnlockDialog>().Open(
            (float)GameMgr.GetCurrencyValue_Float(GamePrefs.Instance.CashCount),
            (float)GameMgr.GetCurrencyValue_Float(need),
            tips);
    }

    /// <summary>
    /// Starts the lucky bubbles over <paramref name="root"/> with the prize-unlock test's interval and
    /// option; false (nothing started) while the gift-card switch is off or the board is locked.
    /// </summary>
    public static bool StartLuckyBubbles(Transform root)
    {
        if (!GiftCardABTest.Instance.bSwitch) return false;
        var ab = PrizeUnlockABTest.Instance;
        if (!ab.IsPuzzlePrizesOpen()) return false;
        PrizesControl.AdvertShowing ??= () => PlatformToGame.AdvertOnScreen;
        PrizesControl.Instance.StartLuckyBubble(root, ab.Duration > 0 ? ab.Duration : PrizesControl.DuraTion, ab.Option);
        return true;
    }
}
