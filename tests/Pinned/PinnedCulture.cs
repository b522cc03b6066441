using System.Globalization;
using System.Runtime.CompilerServices;

namespace TestSupport;

/// <summary>
/// Every test assembly runs in the culture and device language its tests assume (English, with
/// invariant-looking numbers), whatever the machine's LANG says. Compiled into each test project.
/// </summary>
internal static class PinnedCulture
{
    [ModuleInitializer]
    internal static void Pin()
    {
        var english = CultureInfo.GetCultureInfo("en-US");
        CultureInfo.DefaultThreadCurrentCulture = english;
        CultureInfo.DefaultThreadCurrentUICulture = english;
        CultureInfo.CurrentCulture = english;
        CultureInfo.CurrentUICulture = english;
    }
}
