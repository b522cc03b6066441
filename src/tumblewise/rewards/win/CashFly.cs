using Common.GameCore;
using Engine.Core;

namespace Tumblewise.UI;

/// <summary>The level-end views' payment swarm: 15 cash icons from where the amount is shown into the in-game cash item.</summary>
public static class CashFly
{
    public const int IconCount = 15;

    public static void From(GameObject? source)
    {
        if (source?.Transform is not RectTransform rect) return;
        var end = UIMgr.GetView<UIGame>().GetCashItemPos();
        UIMgr.GetView<FlyToastView>().Open(FlyToastView.PositionOf(rect), end, FlyIconType.Cash, IconCount);
    }
}
