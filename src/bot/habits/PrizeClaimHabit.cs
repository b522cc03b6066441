using Common.GameCore;
using Engine.Core;
using PrizeGame;

namespace Tumblewise.Bot;

/// <summary>
/// Answers the congratulation dialog: takes a free piece, takes a video piece when the player
/// watches videos and declines it otherwise.
/// </summary>
public sealed class PrizeClaimHabit : IBotHabit
{
    public int Order => 10;

    public GameObject? NextClick(BotContext context)
    {
        if (!PrizeBotSight.IsOpen<CongratulationDialog>()) return null;
        var dialog = UIMgr.GetView<CongratulationDialog>();
        if (dialog.IsAnswered || !PrizeBotSight.Settled(dialog)) return null;
        if (PrizeBotSight.Visible(dialog.btn_claim) is { } claim) return Count(claim, "pieces_taken");
        if (context.WatchesVideos && PrizeBotSight.Visible(dialog.btn_claim_ad) is { } video) return Count(video, "pieces_taken");
        return PrizeBotSight.Visible(dialog.btn_thanks) is { } thanks ? Count(thanks, "pieces_declined") : null;
    }

    private static GameObject Count(GameObject target, string counter)
    {
        BotCounters.Add(counter);
        return target;
    }
}
