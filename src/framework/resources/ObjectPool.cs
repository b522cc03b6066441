using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;

namespace Common.GameCore;

/// <summary>
/// Reusable copies of one template. Idle copies wait under an inactive container node; handing one
/// out shows it again. Every copy the pool made stays listed in creation order.
/// </summary>
public sealed class ObjectPool
{
    private readonly GameObject template;
    private readonly List<PoolObject> poolObjects = new();
    private readonly Transform parent;
    private readonly PoolBehaviour poolBehaviour;

    public ObjectPool(GameObject template, int initialSize, Transform parent, PoolBehaviour poolBehaviour = PoolBehaviour.Activation)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(parent);
        this.template = template;
        this.parent = parent;
        this.poolBehaviour = poolBehaviour;
        for (int i = 0; i < initialSize; i++) CreateObject();
    }

    public GameObject Template => template;

    /// <summary>Every object the pool made and still holds, in creation order.</summary>
    public IReadOnlyList<PoolObject> PoolObjects => poolObjects;

    public Transform Parent => parent;

    public PoolBehaviour Behaviour => poolBehaviour;

    /// <summary>The first idle object, or a new one; shown, marked in use and put under <paramref name="parent"/> when given.</summary>
    public GameObject GetObject(Transform? parent, out bool instantiated)
    {
        instantiated = false;
        // Objects destroyed by someone else are gone for good; forget them.
        poolObjects.RemoveAll(static p => !EngineObject.IsAlive(p) || !EngineObject.IsAlive(p.GameObject));
        PoolObject? found = null;
        foreach (var p in poolObjects)
        {
            if (p.isInPool)
            {
                found = p;
                break;
            }
        }
        if (found is null)
        {
            found = CreateObject();
            instantiated = true;
        }

        if (poolBehaviour == PoolBehaviour.Activation) found.GameObject.SetActive(true);
        else if (found.canvasGroup is { } group)
        {
            group.Alpha = 1f;
            group.Interactable = true;
            group.BlocksRaycasts = true;
        }
        found.isInPool = false;
        if (parent is not null) found.Transform.SetParent(parent, false);
        return found.GameObject;
    }

    public GameObject GetObject(Transform? parent = null) => GetObject(parent, out _);

    private PoolObject CreateObject()
    {
        var go = GameObject.Instantiate(template, parent);
        var po = go.GetComponent<PoolObject>() ?? go.AddComponent<PoolObject>();
        po.pool = this;
        if (poolBehaviour == PoolBehaviour.Transparency)
            po.canvasGroup = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
        poolObjects.Add(po);
        ReturnObjectToPool(po);
        return po;
    }

    /// <summary>Puts the object back under the container (keeping its local placement), hidden and idle.</summary>
    public void ReturnObjectToPool(PoolObject poolObject)
    {
        ArgumentNullException.ThrowIfNull(poolObject);
        if (!EngineObject.IsAlive(poolObject) || !EngineObject.IsAlive(poolObject.GameObject)) return;
        poolObject.StopLife();
        poolObject.Transform.SetParent(parent, false);
        if (poolBehaviour == PoolBehaviour.Activation) poolObject.GameObject.SetActive(false);
        else if (poolObject.canvasGroup is { } group)
        {
            group.Alpha = 0f;
            group.Interactable = false;
            group.BlocksRaycasts = false;
        }
        poolObject.isInPool = true;
    }

    /// <summary>Returns <paramref name="obj"/> to the pool it came from; an object of no pool is left alone (logged).</summary>
    public static void ReturnObjectToPool(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var po = obj.GetComponent<PoolObject>();
        if (po?.pool is null)
        {
            Log.Error("Pool", $"{obj.Name} belongs to no pool");
            return;
        }
        po.pool.ReturnObjectToPool(po);
    }

    /// <summary>Returns every child of <paramref name="parent"/>, last child first.</summary>
    public static void ReturnChildObjectsToPool(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            if (i >= parent.ChildCount) continue;
            ReturnObjectToPool(parent.GetChild(i).GameObject);
        }
    }

    public void ReturnAllObjectsToPool()
    {
        foreach (var p in poolObjects.ToArray()) ReturnObjectToPool(p);
    }

    public void DestroyAllObjects()
    {
        foreach (var p in poolObjects)
            if (EngineObject.IsAlive(p)) EngineObject.Destroy(p.GameObject);
        poolObjects.Clear();
    }

    /// <summary>A new inactive node <paramref name="name"/> under <paramref name="containerParent"/>.</summary>
    public static Transform CreatePoolContainer(Transform? containerParent, string name)
    {
        var go = new GameObject(name);
        if (containerParent is not null) go.Transform.SetParent(containerParent, false);
        go.SetActive(false);
        return go.Transform;
    }
}
