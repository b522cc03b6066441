using System.Diagnostics.CodeAnalysis;
using Engine.Core;

namespace Engine.Resources;

/// <summary>
/// Static door to the resource store the world installed; until one is set, a store on the default
/// content folder is made on first use.
/// </summary>
public static class Resources
{
    private static readonly WorldLocal<ResourceStore?> _store = new();
    private static readonly object Gate = new();

    [AllowNull]
    public static ResourceStore Store
    {
        get
        {
            lock (Gate) return _store.Value ??= new ResourceStore();
        }
        set
        {
            lock (Gate) _store.Value = value;
        }
    }

    public static string? LoadText(string path) => Store.LoadText(path);
    public static byte[]? LoadBytes(string path) => Store.LoadBytes(path);
    public static bool Exists(string path) => Store.Exists(path);
    public static string? ResolvePath(string path) => Store.ResolvePath(path);
    public static T? Load<T>(string path) where T : class => Store.Load<T>(path);
    public static void RegisterLoader<T>(Func<ResourceStore, string, T?> loader) where T : class => Store.RegisterLoader(loader);
    public static void Unload(string path) => Store.Unload(path);
    public static void ClearCache() => Store.ClearCache();
    public static IReadOnlyList<string> ListFolder(string folder) => Store.ListFolder(folder);
}
