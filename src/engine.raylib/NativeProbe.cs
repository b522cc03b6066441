using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Whether the native libraries a window needs are here. Missing ones would surface as the
/// runtime's "unable to load" exception from deep inside the window library; found first, they are
/// one line that says what to install.
/// </summary>
public static class NativeProbe
{
    /// <summary>The system libraries the window library opens, with the Debian package that has each.</summary>
    public static readonly IReadOnlyList<(string Library, string Package)> SystemLibraries =
    [
        ("libGL.so.1", "libgl1"),
        ("libX11.so.6", "libx11-6"),
        ("libXrandr.so.2", "libxrandr2"),
        ("libXi.so.6", "libxi6"),
        ("libXcursor.so.1", "libxcursor1"),
        ("libXinerama.so.1", "libxinerama1"),
    ];

    /// <summary>
    /// Null when every library loads and the display speaks OpenGL; otherwise one line naming what
    /// is missing and what to install.
    /// </summary>
    public static string? WhyNoWindowLibraries() =>
        OperatingSystem.IsLinux() ? WhyNot(SystemLibraries, () => WhyNoGlx() ?? LoadsWindowLibrary()) : LoadsWindowLibrary();

    /// <summary>The check over any list, so that a test can name a library that is not there.</summary>
    public static string? WhyNot(IReadOnlyList<(string Library, string Package)> libraries, Func<string?>? ownLibrary = null)
    {
        var missing = new List<(string Library, string Package)>();
        foreach (var (library, package) in libraries)
        {
            if (NativeLibrary.TryLoad(library, out var handle)) NativeLibrary.Free(handle);
            else missing.Add((library, package));
        }
        if (missing.Count > 0)
        {
            var names = string.Join(", ", missing.Select(m => m.Library));
            var packages = string.Join(" ", missing.Select(m => m.Package).Distinct());
            return $"the window needs {names}, which cannot be loaded; install it (on Debian or Ubuntu: sudo apt-get install {packages})";
        }
        return ownLibrary?.Invoke();
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint OpenDisplay(nint name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int CloseDisplay(nint display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int QueryExtension(nint display, out int errorBase, out int eventBase);

    /// <summary>
    /// Whether the X display offers OpenGL (the GLX extension). Without it the window library fails
    /// to make its context and then crashes the process, so it is asked first.
    /// </summary>
    private static string? WhyNoGlx()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            NativeLibrary.Free(x11);
            return null;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)
                || !NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query))
                return null;
            var display = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(0);
            if (display == 0) return null;
            try
            {
                return Marshal.GetDelegateForFunctionPointer<QueryExtension>(query)(display, out _, out _) != 0
                    ? null
                    : $"the display {name} offers no OpenGL (its GLX extension is missing or off); start the X server with GLX, or install a GL driver (on Debian or Ubuntu: sudo apt-get install libgl1-mesa-dri)";
            }
            finally
            {
                Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(display);
            }
        }
        finally
        {
            NativeLibrary.Free(gl);
            NativeLibrary.Free(x11);
        }
    }

    private static string? LoadsWindowLibrary()
    {
        try
        {
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var handle))
            {
                NativeLibrary.Free(handle);
                return null;
            }
        }
        catch (Exception e) when (e is BadImageFormatException or DllNotFoundException)
        {
            return $"the window library (raylib) does not load: {e.Message.Split('\n')[0]}";
        }
        return "the window library (raylib) is missing from the game's folder; reinstall the game";
    }
}

/// <summary>The window could not be opened although the libraries loaded: no usable OpenGL on this display.</summary>
public sealed class WindowOpenException(string message) : Exception(message);
