using System.Collections.Concurrent;
using Engine.Core;

namespace Tumblewise.Platform;

/// <summary>
/// The host implementations this process knows, by class name: the desktop's own host, or a
/// scripted one in tests. Looking a class up and calling its static "getInstance" is how the
/// game finds its host, as it would on a phone.
/// </summary>
public static class HostRegistry
{
    static HostRegistry() => Singletons.Register(() => Clear());

    private static ConcurrentDictionary<string, Func<IHostObject?>> Classes => ClassesLocal.Value;
    private static readonly WorldLocal<ConcurrentDictionary<string, Func<IHostObject?>>> ClassesLocal = new(() => new ConcurrentDictionary<string, Func<IHostObject?>>(StringComparer.Ordinal));

    /// <summary>Registers (or replaces) the class <paramref name="className"/>, whose "getInstance" answers <paramref name="getInstance"/>.</summary>
    public static void Register(string className, Func<IHostObject?> getInstance)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(getInstance);
        Classes[className] = getInstance;
    }

    /// <summary>Registers one host object under the current application's host class name.</summary>
    public static void Register(IHostObject host) => Register(HostContract.HostClassName, () => host);

    public static bool Unregister(string className) => Classes.TryRemove(className, out _);

    public static void Clear() => Classes.Clear();

    public static bool IsRegistered(string className) => Classes.ContainsKey(className);

    /// <summary>
    /// Calls a static method of a host class. Only "getInstance" exists; a missing class or method
    /// raises <see cref="HostCallException"/>.
    /// </summary>
    public static object? CallStatic(string className, string method)
    {
        if (!Classes.TryGetValue(className, out var getInstance))
            throw new HostCallException($"ClassNotFoundException: {className}");
        if (method != HostContract.GetInstanceMethod)
            throw new HostCallException($"NoSuchMethodError: no static method '{method}' in {className}");
        try { return getInstance(); }
        catch (Exception e) when (e is not HostCallException) { throw new HostCallException($"{className}.{method} failed: {e.Message}", e); }
    }
}
