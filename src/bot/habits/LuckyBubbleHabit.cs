using Engine.Core;
using PrizeGame;

namespace Tumblewise.Bot;

/// <summary>Taps the lucky bubble while it flies over the level screen, as soon as it has grown.</summary>
public sealed class LuckyBubbleHabit : IBotHabit
{
    public int Order => 50;

    public GameObject? NextClick(BotContext context)
    {
        if (PrizesControl.IsCovered()) return null;
        if (PrizesControl.Instance.BubbleItem is not { inited: true, root: { } bubble, selfTransform: { } t }) return null;
        // Grown to full size first: a tap during the pop-in would miss the small bubble.
        if (t.LocalScale.X < 0.99f || PrizeBotSight.Visible(bubble) is null) return null;
        BotCounters.Add("lucky_bubbles");
        return bubble;
    }
}
