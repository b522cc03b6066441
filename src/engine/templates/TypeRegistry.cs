using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.Templates;

/// <summary>Resolves component type names written in templates ("Engine.UI.Image" or just "Image").</summary>
public static class TypeRegistry
{
    [ProcessWide("a concurrent cache of type names: the same answer in every world")]
    private static readonly ConcurrentDictionary<string, Type?> Cache = new(StringComparer.Ordinal);
    [ProcessWide("the assemblies templates may name, the same for every world; guarded by its own lock")]
    private static readonly List<Assembly> Extra = new();

    /// <summary>Makes an assembly's components known even before anything else touches it.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (Extra) if (!Extra.Contains(assembly)) Extra.Add(assembly);
        Cache.Clear();
    }

    public static Type? Resolve(string name) => Cache.GetOrAdd(name, static n =>
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies().ToList();
        lock (Extra) foreach (var a in Extra) if (!assemblies.Contains(a)) assemblies.Add(a);
        Type? shortMatch = null;
        bool ambiguous = false;
        foreach (var asm in assemblies)
        {
            if (asm.IsDynamic) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract) continue;
                if (t.FullName == n) return t;
                if (t.Name == n)
                {
                    if (shortMatch is not null && shortMatch != t) ambiguous = true;
                    shortMatch = t;
                }
            }
        }
        if (ambiguous) Diagnostics.Log.Warning("Templates", $"component name '{n}' is ambiguous; using {shortMatch!.FullName}");
        return shortMatch;
    });
}
