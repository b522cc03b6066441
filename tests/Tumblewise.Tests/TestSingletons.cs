using Engine.Core;
using Engine.Storage;

namespace Tumblewise.Tests;

/// <summary>
/// Each fixture starts and ends with fresh process state: every singleton and static switch
/// registers its own reset where it is declared. The settings store is left to the fixture (some
/// set it up first).
/// </summary>
internal static class TestSingletons
{
    /// <summary>Resets every singleton; with <paramref name="clearStore"/> also drops the settings store.</summary>
    public static void ResetAll(bool clearStore = false)
    {
        if (clearStore) PlayerPrefs.Store = null;
        Singletons.ResetAll();
    }

    /// <summary>Deletes a test's data folder; a folder still held by a closing process is left behind.</summary>
    public static void DeleteFolder(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
