using Common.GameCore;
using Engine.Core;
using Engine.Templates;
using Engine.UI;

namespace Framework.Tests;

public sealed class PoolTests
{
    private const string CoinPath = "Fx/Coin";

    private static FrameworkFixture WithCoinTemplate()
    {
        var f = new FrameworkFixture();
        var prefab = GameObject.CreateDetached("Coin");
        new GameObject("Shine").Transform.SetParent(prefab.Transform);
        TemplateLibrary.Register(CoinPath, prefab);
        f.StartWorld();
        return f;
    }

    [Fact]
    public void One_pool_per_path_and_a_recycled_object_is_reused()
    {
        using var f = WithCoinTemplate();
        var res = ResMgr.Instance;
        var parent = new GameObject("Canvas").Transform;

        var first = res.GetObjectFromPool(CoinPath, parent)!;
        var pool = res.GetPool(CoinPath)!;
        Assert.Single(pool.PoolObjects);          // the one made in advance was handed out
        Assert.True(first.ActiveInHierarchy);
        Assert.Same(parent, first.Transform.Parent);
        Assert.Equal("Shine", first.Transform.GetChild(0).GameObject.Name);

        var second = res.GetObjectFromPool(CoinPath, parent)!;
        Assert.NotSame(first, second);
        Assert.Same(pool, res.GetPool(CoinPath));
        Assert.Equal(2, pool.PoolObjects.Count);

        res.RecycleObject(first);
        Assert.False(first.ActiveSelf);
        Assert.Equal("pool_container", first.Transform.Parent!.GameObject.Name);
        Assert.Equal("pool", first.Transform.Parent.Parent!.GameObject.Name);
        Assert.True(first.GetComponent<PoolObject>()!.isInPool);

        var third = pool.GetObject(parent, out bool instantiated);
        Assert.Same(first, third);
        Assert.False(instantiated);
        Assert.Equal(2, pool.PoolObjects.Count);
        Assert.Null(res.GetObjectFromPool("Fx/Missing"));
    }

    [Fact]
    public void A_timed_object_returns_after_its_life_and_its_timer_does_not_follow_it_when_reused()
    {
        using var f = WithCoinTemplate();
        var run = f.Runner!;
        var parent = new GameObject("Canvas").Transform;
        var res = ResMgr.Instance;

        var coin = res.GetObjectFromPool(CoinPath, parent, life: 2f)!;
        run.Seconds(1.9f);
        Assert.True(coin.ActiveSelf);
        run.Seconds(0.2f);
        Assert.False(coin.ActiveSelf);
        Assert.True(coin.GetComponent<PoolObject>()!.isInPool);

        // Recycled early and handed out again at once: the old two-second timer must not take it back.
        var again = res.GetObjectFromPool(CoinPath, parent, life: 2f)!;
        Assert.Same(coin, again);
        run.Seconds(1f);
        res.RecycleObject(again);
        var kept = res.GetObjectFromPool(CoinPath, parent)!;
        Assert.Same(coin, kept);
        run.Seconds(3f);
        Assert.True(kept.ActiveSelf);
        Assert.False(kept.GetComponent<PoolObject>()!.isInPool);
    }

    [Fact]
    public void Recycling_an_object_of_no_pool_destroys_it_and_returning_it_is_refused()
    {
        using var f = WithCoinTemplate();
        var stray = new GameObject("Stray");
        ObjectPool.ReturnObjectToPool(stray);
        Assert.True(f.Logged("Stray belongs to no pool"));
        Assert.True(EngineObject.IsAlive(stray));

        ResMgr.Instance.RecycleObject(stray);
        f.Runner!.Frame();
        Assert.False(EngineObject.IsAlive(stray));
        ResMgr.Instance.RecycleObject(null);
    }

    [Fact]
    public void A_transparent_pool_keeps_idle_objects_active_behind_a_clear_canvas_group()
    {
        using var f = WithCoinTemplate();
        var node = ObjectPool.CreatePoolContainer(null, "holder");
        Assert.False(node.GameObject.ActiveSelf);
        var pool = new ObjectPool(TemplateLibrary.Load(CoinPath)!, 2, node, PoolBehaviour.Transparency);
        Assert.Equal(2, pool.PoolObjects.Count);
        var group = pool.PoolObjects[0].canvasGroup!;
        Assert.Equal((0f, false, false, true), (group.Alpha, group.Interactable, group.BlocksRaycasts, group.GameObject.ActiveSelf));

        var parent = new GameObject("Panel").Transform;
        var a = pool.GetObject(parent);
        var b = pool.GetObject(parent);
        var c = pool.GetObject(parent, out bool made);
        Assert.True(made);
        Assert.Equal((1f, true, true), (a.GetComponent<CanvasGroup>()!.Alpha, a.GetComponent<CanvasGroup>()!.Interactable, a.GetComponent<CanvasGroup>()!.BlocksRaycasts));

        ObjectPool.ReturnChildObjectsToPool(parent);
        Assert.Equal(0, parent.ChildCount);
        Assert.All(new[] { a, b, c }, o => Assert.True(o.GetComponent<PoolObject>()!.isInPool));
        // Last child first: the last returned is the first child, but handing out follows creation order.
        Assert.Same(a, pool.GetObject(parent));

        pool.DestroyAllObjects();
        Assert.Empty(pool.PoolObjects);
        f.Runner!.Frame();
        Assert.False(EngineObject.IsAlive(a));
    }

    [Fact]
    public void An_object_destroyed_outside_its_pool_is_forgotten()
    {
        using var f = WithCoinTemplate();
        var coin = ResMgr.Instance.GetObjectFromPool(CoinPath)!;
        EngineObject.DestroyImmediate(coin);
        var next = ResMgr.Instance.GetObjectFromPool(CoinPath)!;
        Assert.NotSame(coin, next);
        Assert.Single(ResMgr.Instance.GetPool(CoinPath)!.PoolObjects);
    }

    [Fact]
    public void Plain_pools_count_their_objects_and_warn_of_a_double_release()
    {
        using var f = new FrameworkFixture();
        int gets = 0;
        var pool = new ObjectPool<List<int>>(_ => gets++, l => l.Clear());
        var a = pool.Get();
        var b = pool.Get();
        a.Add(1);
        Assert.Equal((2, 2, 0), (pool.countAll, pool.countActive, pool.countInactive));
        pool.Release(a);
        Assert.Empty(a);
        pool.Release(a);
        Assert.True(f.Logged("Internal error. Trying to destroy object that is already released to pool."));
        Assert.Same(a, pool.Get());
        Assert.Equal(3, gets);
        _ = b;

        var list = ListPool<string>.Get();
        list.Add("x");
        ListPool<string>.Release(list);
        var reused = ListPool<string>.Get();
        Assert.Same(list, reused);
        Assert.Empty(reused);
        ListPool<string>.Release(reused);
    }
}
