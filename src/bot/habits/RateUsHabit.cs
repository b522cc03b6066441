using Common.GameCore;
using Engine.Core;
using Tumblewise.UI;

namespace Tumblewise.Bot;

/// <summary>Answers the rate-us dialog with four stars (five would send it to the store) and submits.</summary>
public sealed class RateUsHabit : IBotHabit
{
    public int Order => 130;

    public GameObject? NextClick(BotContext context)
    {
        if (context.Playing) return null;
        var view = UIMgr.InstanceOrNull is null ? null : UIMgr.GetView<UIRateUs>();
        if (view is null || ViewReadiness.Settled(view) is not { } node) return null;
        return view.star == 0 ? ViewReadiness.Active(node, "Panel/Bg/Star/Star (3)") : ViewReadiness.Active(node, "Panel/Bg/SubmitBt");
    }
}
