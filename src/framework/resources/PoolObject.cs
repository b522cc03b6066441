using Engine.Core;
using Engine.Routines;
using Engine.UI;

namespace Common.GameCore;

/// <summary>Marks an object made by an <see cref="ObjectPool"/> and knows whether it is idle.</summary>
public sealed class PoolObject : Behaviour
{
    public bool isInPool;
    public ObjectPool? pool;
    public CanvasGroup? canvasGroup;

    [NonCloned] private Routine? lifeRoutine;

    /// <summary>Returns the object to its pool after <paramref name="life"/> seconds of game time.</summary>
    internal void RecycleAfter(float life)
    {
        StopLife();
        lifeRoutine = StartCoroutine(Recycle(life));
    }

    // A recycled object may be handed out again before its old timer fires; the timer must not follow it.
    internal void StopLife()
    {
        if (lifeRoutine is null) return;
        StopCoroutine(lifeRoutine);
        lifeRoutine = null;
    }

    private System.Collections.IEnumerator Recycle(float life)
    {
        yield return new WaitForSeconds(life);
        lifeRoutine = null;
        ResMgr.Instance.RecycleObject(GameObject);
    }
}
