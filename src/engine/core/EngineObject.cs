namespace Engine.Core;

/// <summary>Common base of scene objects and components: a name and deferred destruction.</summary>
public abstract class EngineObject
{
    private string _name = "";

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once destruction has been asked for (it completes at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once destruction has run to completion.</summary>
    public bool IsGone { get; internal set; }

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        var world = World.CurrentOrNull;
        if (world is null) { obj.DestroyNow(); return; }
        world.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once. Use sparingly: others may still hold the object this frame.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsGone) return;
        obj.DestroyNow();
    }

    internal abstract void DestroyNow();

    /// <summary>A destroyed object compares as "nothing", as game code expects.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override string ToString() => $"{GetType().Name}({_name})";
}
