using Engine.Core;
using Engine.Physics;

namespace Tumblewise;

/// <summary>The maze's exit: a ball leaving its volume is moved to the top of the scene, so the maze's turn no longer carries it.</summary>
public sealed class EndPoint : Behaviour
{
    protected override void OnTriggerExit(Collider other)
    {
        var ball = other.GameObject;
        if (!IsAlive(ball) || !BallRules.IsBall(ball) || ball.Transform.Parent is null) return;
        ball.Transform.SetParent(null, worldPositionStays: true);
    }
}
