using Engine.Core;

namespace Tumblewise.Desktop;

/// <summary>Gallery scenes by the name given to --gallery: the built-in ones and every <see cref="IGallerySet"/>'s.</summary>
public static class GalleryApps
{
    [ProcessWide("the galleries this executable has, found once, only read")]
    private static readonly Dictionary<string, Func<IDesktopApp>> Known = Collect();

    private static Dictionary<string, Func<IDesktopApp>> Collect()
    {
        var known = new Dictionary<string, Func<IDesktopApp>>(StringComparer.OrdinalIgnoreCase)
        {
            ["framework"] = () => new FrameworkGalleryApp(),
            ["ad"] = () => new HostGalleryApp("ad"),
            ["retry"] = () => new HostGalleryApp("retry"),
        };
        var sets = typeof(IGallerySet).Assembly.GetTypes()
            .Where(t => typeof(IGallerySet).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var type in sets)
            foreach (var (name, make) in ((IGallerySet)Activator.CreateInstance(type)!).Galleries)
                if (!known.TryAdd(name, make)) throw new InvalidOperationException($"gallery '{name}' is registered twice");
        return known;
    }

    public static IEnumerable<string> Names => Known.Keys.Order(StringComparer.Ordinal);

    public static IDesktopApp? Find(string name) => Known.TryGetValue(name, out var make) ? make() : null;
}
