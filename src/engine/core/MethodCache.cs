using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Finds and calls methods by name, for message sends and delayed invocation.</summary>
internal static class MethodCache
{
    [ProcessWide("a concurrent reflection cache keyed by type: the same answer in every world")]
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static bool TryCall(object target, string method, object? arg)
    {
        var candidates = Cache.GetOrAdd((target.GetType(), method), static key =>
        {
            var list = new List<MethodInfo>();
            for (var t = key.Item1; t is not null; t = t.BaseType)
                list.AddRange(t.GetMethods(Flags | BindingFlags.DeclaredOnly).Where(m => m.Name == key.Item2 && m.GetParameters().Length <= 1));
            return list.ToArray();
        });
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            object?[]? args = null;
            if (ps.Length == 1)
            {
                if (arg is null ? ps[0].ParameterType.IsValueType : !ps[0].ParameterType.IsInstanceOfType(arg)) continue;
                args = new[] { arg };
            }
            else if (arg is not null && candidates.Any(c => c.GetParameters().Length == 1))
            {
                continue;
            }
            try { m.Invoke(target, args); }
            catch (TargetInvocationException e)
            {
                Diagnostics.Log.Exception("Engine", e.InnerException ?? e, $"{target.GetType().Name}.{method}");
            }
            return true;
        }
        return false;
    }
}
