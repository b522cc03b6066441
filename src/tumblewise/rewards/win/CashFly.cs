using System.Numerics;
using Common.GameCore;

namespace Tumblewise.UI;

/// <summary>The level-end views' payment swarm: 15 cash icons from where the amount is shown into the in-game cash item.</summary>
public static class CashFly
{
    public const int IconCount = 15;

    public static void From(Vector3 start)
    {
        var end = UIMgr.GetView<UIGame>().GetCashItemPos();
        UIMgr.GetView<FlyToastView>().Open(start, end, FlyIconType.Cash, IconCount);
    }
}
