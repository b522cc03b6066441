using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Whether a window can open here. The window library reaches the screen through X11 (XWayland
/// under Wayland) and crashes the process when it cannot, so the display is tried first.
/// </summary>
public static class DisplayProbe
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint OpenDisplay(nint name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int CloseDisplay(nint display);

    /// <summary>Null when a window can open; otherwise why not, in a few words.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no display to open a window on";
        // Without the X library the window library fails on its own terms; leave the word to it.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return null;
            var display = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(0);
            if (display == 0) return $"the display {name} cannot be opened";
            Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(display);
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
