using System.Globalization;
using Engine.Core;
using Engine.Rendering;

namespace Tumblewise;

/// <summary>Shows the bottle's count against its target on the bottle ("37/100"), green once it is reached.</summary>
public sealed class BottleLabel : Behaviour
{
    public TextMesh3D? label;
    public Color normal = Color.White;
    public Color reached = new(0.55f, 1f, 0.55f);

    private int _shownCount = int.MinValue;
    private int _shownTarget = int.MinValue;

    protected override void Update()
    {
        if (label is null || FillTriger.instance is not { isInit: true } bottle) return;
        int count = Math.Max(0, bottle.curCount);
        if (count == _shownCount && bottle.targetCount == _shownTarget) return;
        _shownCount = count;
        _shownTarget = bottle.targetCount;
        label.Text = count.ToString(CultureInfo.InvariantCulture) + "/" + bottle.targetCount.ToString(CultureInfo.InvariantCulture);
        label.Color = count >= bottle.targetCount ? reached : normal;
    }
}
