using Engine.Core;
using Engine.Physics;

namespace Tumblewise;

/// <summary>
/// A sink: a ball that enters is switched off. It stays in the level's count (and, when it was
/// multiplied, in the list of balls in flight), so mazes place sinks where multiplied balls cannot end.
/// </summary>
public sealed class DestroyBal : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (BallRules.IsBall(other.GameObject)) other.GameObject.SetActive(false);
    }
}
