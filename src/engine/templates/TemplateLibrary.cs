using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Templates;

/// <summary>
/// Templates by resource path ("UI/UIWinLevel", "MazePrefab/Level12"): read once into a prefab
/// tree, then instantiated as often as needed.
/// </summary>
public static class TemplateLibrary
{
    static TemplateLibrary() => Singletons.Register(() => ClearCache());

    private static readonly WorldLocal<Dictionary<string, GameObject?>> Prefabs = new(() => new Dictionary<string, GameObject?>(StringComparer.Ordinal));

    /// <summary>Reads a template's text by path; the host points it at the resource store.</summary>
    public static Func<string, string?>? TextSource { get => s_textSource.Value; set => s_textSource.Value = value; }
    private static readonly WorldLocal<Func<string, string?>?> s_textSource = new();

    /// <summary>The prefab for a path, or null (logged) when it is missing or broken.</summary>
    public static GameObject? Load(string path)
    {
        lock (Prefabs.Value)
        {
            if (Prefabs.Value.TryGetValue(path, out var cached)) return cached;
            GameObject? prefab = null;
            var text = TextSource?.Invoke(path);
            if (text is null) Log.Warning("Templates", $"template '{path}' not found");
            else
            {
                try { prefab = TemplateReader.Read(text, path); }
                catch (TemplateException e) { Log.Error("Templates", e.Message); }
            }
            Prefabs.Value[path] = prefab;
            return prefab;
        }
    }

    /// <summary>Instantiates the template at <paramref name="path"/> under <paramref name="parent"/>.</summary>
    public static GameObject? Instantiate(string path, Transform? parent = null)
    {
        var prefab = Load(path);
        return prefab is null ? null : GameObject.Instantiate(prefab, parent);
    }

    /// <summary>Registers a prefab built in code under a path (tests, generated content).</summary>
    public static void Register(string path, GameObject prefab)
    {
        lock (Prefabs.Value) Prefabs.Value[path] = prefab;
    }

    public static void ClearCache()
    {
        lock (Prefabs.Value) Prefabs.Value.Clear();
    }
}
