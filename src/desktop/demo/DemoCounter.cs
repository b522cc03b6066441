using Engine.Core;
using Engine.UI;

namespace Tumblewise.Desktop;

/// <summary>Counts the balls that reached the container and shows the count.</summary>
public sealed class DemoCounter : Behaviour
{
    public Transform? Container;
    public Text? Label;
    public int Created;
    public int InContainer { get; private set; }
    private int _shown = -1;

    protected override void Update()
    {
        if (Container is null) return;
        int n = 0;
        foreach (var child in Container.Children) if (child.GameObject.Tag == "Ball") n++;
        InContainer = n;
        if (Label is not null && n != _shown)
        {
            _shown = n;
            Label.Value = $"{n} / {Created} balls";
        }
    }
}
