namespace Tumblewise.Desktop;

/// <summary>Gallery scenes by the name given to --gallery.</summary>
public static class GalleryApps
{
    private static readonly Dictionary<string, Func<IDesktopApp>> Known = new(StringComparer.OrdinalIgnoreCase)
    {
        ["framework"] = () => new FrameworkGalleryApp(),
        ["ad"] = () => new HostGalleryApp("ad"),
        ["retry"] = () => new HostGalleryApp("retry"),
    };

    public static IEnumerable<string> Names => Known.Keys;

    public static IDesktopApp? Find(string name) => Known.TryGetValue(name, out var make) ? make() : null;
}
