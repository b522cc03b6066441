using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Shared materials by name, so templates and code that name the same material get the same
/// instance ("Maze0" tinted by a skin changes every wall that uses it).
/// </summary>
public static class MaterialLibrary
{
    private static readonly WorldLocal<Dictionary<string, Material>> Materials = new(() => new Dictionary<string, Material>(StringComparer.Ordinal));
    private static readonly object Gate = new();

    /// <summary>The material of that name, created white on first use.</summary>
    public static Material Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (!Materials.Value.TryGetValue(name, out var m))
                Materials.Value[name] = m = new Material(name, Color.White);
            return m;
        }
    }

    public static bool TryGet(string name, out Material material)
    {
        lock (Gate)
            return Materials.Value.TryGetValue(name ?? "", out material!);
    }

    /// <summary>Adds or replaces the material under its own name.</summary>
    public static Material Register(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        lock (Gate)
            Materials.Value[material.Name] = material;
        return material;
    }

    public static IReadOnlyList<Material> All
    {
        get
        {
            lock (Gate)
                return Materials.Value.Values.ToArray();
        }
    }

    public static void Clear()
    {
        lock (Gate)
            Materials.Value.Clear();
    }
}
