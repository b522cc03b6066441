using System.Reflection;

namespace Engine.Hosting;

/// <summary>Loads a resource of a runtime-known type through the typed loaders of the store.</summary>
internal static class ResourceBridge
{
    private static readonly MethodInfo LoadGeneric = typeof(Resources.ResourceStore).GetMethod(nameof(Resources.ResourceStore.Load))!;

    public static object? Load(Type type, string path)
    {
        if (type == typeof(string)) return Resources.Resources.LoadText(path);
        if (type == typeof(byte[])) return Resources.Resources.LoadBytes(path);
        if (type.IsValueType) return null;
        if (type == typeof(Core.GameObject)) return Templates.TemplateLibrary.Load(path);
        return LoadGeneric.MakeGenericMethod(type).Invoke(Resources.Resources.Store, new object[] { path });
    }
}
