using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Tumblewise;

/// <summary>What the gates share about balls: the tag, how a gate makes one and how it takes one out of the level.</summary>
public static class BallRules
{
    public const string Tag = "Ball";

    public static bool IsBall(GameObject go) => go.Tag == Tag;

    /// <summary>
    /// Takes a ball out of the level and its bookkeeping: back to the level's pool (or destroyed).
    /// It is switched off at once, so no other gate sees it in the rest of this frame.
    /// </summary>
    public static void Remove(GameObject ball, GameManager? gm)
    {
        ball.SetActive(false);
        if (BallPool.instance is { } pool && EngineObject.IsAlive(pool)) pool.Return(ball);
        else EngineObject.Destroy(ball);
        gm?.newBalList.Remove(ball);
    }

    /// <summary>
    /// A new ball of <paramref name="template"/> at a gate, growing in from nothing: from the
    /// level's <see cref="BallPool"/>, or a new copy where there is none.
    /// </summary>
    public static GameObject Spawn(GameObject template, Vector3 position, Transform parent)
    {
        if (BallPool.instance is { } pool && EngineObject.IsAlive(pool)) return pool.Spawn(template, position, parent);
        var ball = GameObject.Instantiate(template, position, Quaternion.Identity, parent);
        var rest = ball.Transform.LocalScale;
        ball.Transform.LocalScale = Vector3.Zero;
        ball.Transform.ScaleTo(rest, BallPool.GrowSeconds);
        return ball;
    }
}
