using Engine.Core;
using Engine.Physics;

namespace Tumblewise.Desktop;

/// <summary>A ball crossing the exit leaves the maze's space for the container's, keeping its motion.</summary>
public sealed class DemoExit : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Ball") return;
        var container = GameObject.Find("Container");
        if (container is null) return;
        other.Transform.SetParent(container.Transform, worldPositionStays: true);
    }
}
