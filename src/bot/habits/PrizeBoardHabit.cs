using Common.GameCore;
using Engine.Core;
using PrizeGame;

namespace Tumblewise.Bot;

/// <summary>
/// Visits the prize board now and then as a level starts (the maze waits meanwhile): collects a
/// couple of bubbles and spins the wheel when the player watches videos, opens a complete puzzle to
/// claim it, and goes back to the level. The unlock dialog is read and closed.
/// </summary>
public sealed class PrizeBoardHabit : IBotHabit
{
    private const int LevelsBetweenVisits = 2;
    private const int BubblesPerVisit = 2;

    private int? _lastVisitLevel;
    private int _bubbles;
    private bool _spun;
    private bool _claimed;

    public int Order => 40;

    public GameObject? NextClick(BotContext context)
    {
        if (PrizeBotSight.IsOpen<UnlockDialog>())
        {
            var unlock = UIMgr.GetView<UnlockDialog>();
            return PrizeBotSight.Settled(unlock) ? PrizeBotSight.Visible(unlock.Find(unlock.gameObject, "Panel/btn_ok", true)) : null;
        }
        if (PrizeBotSight.IsOpen<PrizesListDialog>()) return OnList(UIMgr.GetView<PrizesListDialog>());
        if (PrizeBotSight.IsOpen<PuzzlePrizesView>()) return OnBoard(context, UIMgr.GetView<PuzzlePrizesView>());
        // Only as a level starts, before the maze is turned: a visit in the middle of a turn would spoil it.
        if (!context.Playing || PrizesControl.IsCovered() || UIMgr.GetView<UIGame>().t > 1f) return null;

        int level = GamePrefs.Instance.CurLevel;
        if (_lastVisitLevel is { } last && level - last < LevelsBetweenVisits) return null;
        if (UIMgr.GetView<UIGame>().prozesBt?.GameObject is not { } button || PrizeBotSight.Visible(button) is null) return null;
        _lastVisitLevel = level;
        _bubbles = 0;
        _spun = false;
        _claimed = false;
        BotCounters.Add("board_visits");
        return button;
    }

    private GameObject? OnBoard(BotContext context, PuzzlePrizesView board)
    {
        if (board.isTurning || PrizeBotSight.IsOpen<CongratulationDialog>()) return null;
        if (!_claimed)
        {
            foreach (var row in board._puzzleItems)
            {
                if (row.rateNum < 1f || PrizeBotSight.Visible(row.icon?.GameObject) is not { } icon) continue;
                _claimed = true;
                return icon;
            }
        }
        if (context.WatchesVideos && _bubbles < BubblesPerVisit)
        {
            foreach (var bubble in board._bubbleItems)
            {
                if (bubble.goodsInfo is not { IsGained: false } || bubble.root.Transform.LocalScale.X < 0.99f) continue;
                if (PrizeBotSight.Visible(board.Find(bubble.root, "btn_collect", true)) is not { } collect) continue;
                _bubbles++;
                BotCounters.Add("board_bubbles");
                return collect;
            }
        }
        if (context.WatchesVideos && !_spun && board.spinRemainIds.Count > 0 && PrizeBotSight.Visible(board.btn_spin) is { } spin)
        {
            _spun = true;
            BotCounters.Add("spins");
            return spin;
        }
        return PrizeBotSight.Visible(board.Find(board.gameObject, "Panel/btn_back", true));
    }

    private static GameObject? OnList(PrizesListDialog list)
    {
        if (!PrizeBotSight.Settled(list)) return null;
        if (list.rateNum >= 1f && PrizeBotSight.Visible(list.btn_claim) is { } claim)
        {
            BotCounters.Add("prizes_claimed");
            return claim;
        }
        return PrizeBotSight.Visible(list.Find(list.gameObject, "Panel/btn_close", true));
    }
}
