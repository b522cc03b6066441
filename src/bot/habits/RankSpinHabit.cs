using Common.GameCore;
using Engine.Core;
using Tumblewise.UI;

namespace Tumblewise.Bot;

/// <summary>
/// Spins the rank panel's multiplier strip (free early on; later only when the player watches
/// videos), then taps "Continue" once the list has settled.
/// </summary>
public sealed class RankSpinHabit : IBotHabit
{
    public int Order => 120;

    public GameObject? NextClick(BotContext context)
    {
        if (context.Playing) return null;
        var view = UIMgr.InstanceOrNull is null ? null : UIMgr.GetView<WinPanel>();
        if (view is null || ViewReadiness.Settled(view) is not { } node) return null;
        if (view.isBusying) return null;
        if (!view._clickClaimLb && view.NextBtn is { Interactable: true })
        {
            bool needsVideo = ViewReadiness.Active(node, "Panel/NextBtn/Image") is not null;
            if (!needsVideo || context.WatchesVideos)
            {
                if (needsVideo) BotCounters.Add("videos");
                return ViewReadiness.Active(node, "Panel/NextBtn");
            }
        }
        return ViewReadiness.Active(node, "Panel/CloseBt");
    }
}
