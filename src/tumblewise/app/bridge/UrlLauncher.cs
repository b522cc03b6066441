using Engine.Diagnostics;
using Engine.Core;

namespace Tumblewise.Platform;

/// <summary>
/// Opening an address outside the game (a web page, the store page). The platform installs the
/// opener; until then every request is refused with a log line.
/// </summary>
public static class UrlLauncher
{
    static UrlLauncher() => Singletons.Register(() => Opener = null);

    /// <summary>Opens an address and tells whether it did; set by the platform at start-up.</summary>
    public static Func<string, bool>? Opener { get => s_opener.Value; set => s_opener.Value = value; }
    private static readonly WorldLocal<Func<string, bool>?> s_opener = new();

    public static bool Open(string url)
    {
        if (Opener is not { } open)
        {
            Log.Warning("Host", $"no way to open addresses here; '{url}' not opened");
            return false;
        }
        try { return open(url); }
        catch (Exception e)
        {
            Log.Exception("Host", e, "opening an address");
            return false;
        }
    }
}
