using Common.GameCore;
using Engine.Core;
using Tumblewise.UI;

namespace Tumblewise.Bot;

/// <summary>
/// Opens the chests: the free one first, then the second with a video when the player watches
/// videos (else the decline link), and leaves with the close button once both are open.
/// </summary>
public sealed class ChestHabit : IBotHabit
{
    private int _asked = -1;

    public int Order => 110;

    public GameObject? NextClick(BotContext context)
    {
        if (context.Playing) return null;
        var view = UIMgr.InstanceOrNull is null ? null : UIMgr.GetView<UIChestWin>();
        if (view is null || ViewReadiness.Settled(view) is not { } node)
        {
            _asked = -1;
            return null;
        }
        int open = view.OpenCount;
        if (open == 0 && _asked != 0)
        {
            _asked = 0;
            BotCounters.Add("chests");
            return ViewReadiness.Active(node, "Panel/Item (0)");
        }
        if (open == 1 && _asked != 1)
        {
            if (context.WatchesVideos && ViewReadiness.Active(node, "Panel/AdBt") is { } ad)
            {
                _asked = 1;
                BotCounters.Add("chests");
                BotCounters.Add("videos");
                return ad;
            }
            return ViewReadiness.Active(node, "Panel/NoBt");
        }
        return open >= 2 ? ViewReadiness.Active(node, "Panel/CloseBt") : null;
    }
}
