using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Which behaviour types override the collision callbacks (so untouched pairs cost nothing).</summary>
internal static class CallbackTable
{
    [ProcessWide("a concurrent reflection cache keyed by type: the same answer in every world")]
    private static readonly ConcurrentDictionary<Type, bool> Collisions = new();

    public static bool WantsCollisions(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is Behaviour b && !b.IsDestroyed && Collisions.GetOrAdd(b.GetType(), Scan)) return true;
        return false;
    }

    private static bool Scan(Type t) => Overrides(t, "OnCollisionEnter") || Overrides(t, "OnCollisionExit");

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, new[] { typeof(Collision) }, null);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
