using Engine.Core;

namespace Tumblewise;

/// <summary>What the gates share about balls: the tag, and how a gate takes one out of the level.</summary>
public static class BallRules
{
    public const string Tag = "Ball";

    public static bool IsBall(GameObject go) => go.Tag == Tag;

    /// <summary>
    /// Destroys a ball and takes it out of the level's bookkeeping. It is switched off at once, so
    /// no other gate sees it in the rest of this frame before the destruction completes.
    /// </summary>
    public static void Remove(GameObject ball, GameManager? gm)
    {
        ball.SetActive(false);
        EngineObject.Destroy(ball);
        gm?.newBalList.Remove(ball);
    }
}
