using System.Numerics;
using Common.GameCore;

namespace Tumblewise.UI;

/// <summary>The level-end views' payment swarm: 15 cash icons from where the amount is shown into the in-game cash item.</summary>
public static class CashFly
{
    public const int IconCount = 15;

    /// <summary>From the centre of <paramref name="origin"/>'s rectangle (canvas space, anchors included).</summary>
    public static void From(Engine.Core.Transform origin) =>
        From(origin is Engine.Core.RectTransform rect ? FlyToastView.PositionOf(rect) : origin.Position);

    public static void From(Vector3 start)
    {
        var end = UIMgr.GetView<UIGame>().GetCashItemPos();
        UIMgr.GetView<FlyToastView>().Open(start, end, FlyIconType.Cash, IconCount);
    }
}
