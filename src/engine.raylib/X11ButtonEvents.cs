using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Raylib;

/// <summary>One mouse event as the window system delivered it, in window screen units.</summary>
internal readonly record struct WindowPointerEvent(WindowPointerEventKind Kind, int Button, Vector2 Position);

internal enum WindowPointerEventKind { Press, Release, Move }

/// <summary>
/// The mouse's button edges and moves, in the order X delivered them. The window library keeps
/// one state per button and polls once a frame, so a press and release that arrive together (a
/// quick tap, a touchpad click) read as nothing. X's own event queue has both: this hooks the
/// conversion of wire events on the window library's display connection (the display of the
/// current GL context), records the window's button and motion events and hands them on
/// unchanged. Where that cannot be done (not X11, no GLX) <see cref="Install"/> answers false
/// and the input back-end reads the per-frame states as before.
/// </summary>
internal static unsafe class X11ButtonEvents
{
    private const int ButtonPress = 4, ButtonRelease = 5, MotionNotify = 6;
    // XButtonEvent / XMotionEvent on 64-bit: x and y at 64 and 68, button at 84.
    private const int XOffset = 64, YOffset = 68, ButtonOffset = 84;

    private static readonly object Gate = new();
    [ProcessWide("the X event hook is native and per process: one window's connection, its events queued here")]
    private static readonly List<WindowPointerEvent> Pending = new();
    private static readonly delegate* unmanaged<nint, nint, nint, int>[] Previous = new delegate* unmanaged<nint, nint, nint, int>[MotionNotify + 1];
    [ProcessWide("the window library's one X connection")]
    private static nint _display;

    /// <summary>Whether events are being recorded.</summary>
    [ProcessWide("the native hook is installed once per process")]
    public static bool Active { get; private set; }

    /// <summary>
    /// Starts recording, once the window is open (its GL context current); false where that is not
    /// possible. The library's connection has one window that takes input (its other is a hidden
    /// helper), so every button event on it is the game window's.
    /// </summary>
    public static bool Install()
    {
        if (Active) return true;
        if (!OperatingSystem.IsLinux()) return false;
        if (!TryExport(["libGL.so.1", "libGLX.so.0", "libGL.so"], "glXGetCurrentDisplay", out var getDisplay)) return false;
        if (!TryExport(["libX11.so.6", "libX11.so"], "XESetWireToEvent", out var setWire)) return false;
        var display = ((delegate* unmanaged<nint>)getDisplay)();
        if (display == 0) return false;
        var set = (delegate* unmanaged<nint, int, nint, nint>)setWire;
        _display = display;
        foreach (int type in new[] { ButtonPress, ButtonRelease, MotionNotify })
        {
            var old = set(display, type, (nint)(delegate* unmanaged<nint, nint, nint, int>)&Convert);
            Previous[type] = (delegate* unmanaged<nint, nint, nint, int>)old;
        }
        Active = true;
        return true;
    }

    /// <summary>The window closes, and its display connection with the hooks on it: a window opened later hooks its own.</summary>
    public static void Uninstall()
    {
        lock (Gate) Pending.Clear();
        Active = false;
        _display = 0;
    }

    /// <summary>Moves the events recorded since the last call into <paramref name="into"/>.</summary>
    public static void Drain(List<WindowPointerEvent> into)
    {
        lock (Gate)
        {
            into.AddRange(Pending);
            Pending.Clear();
        }
    }

    private static bool TryExport(string[] libraries, string name, out nint address)
    {
        foreach (var lib in libraries)
            if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, name, out address))
                return true;
        address = 0;
        return false;
    }

    [UnmanagedCallersOnly]
    private static int Convert(nint display, nint xevent, nint wire)
    {
        int type = *(byte*)wire & 0x7F;
        var previous = type is >= 0 and <= MotionNotify ? Previous[type] : null;
        int result = previous is null ? 0 : previous(display, xevent, wire);
        if (result == 0 || display != _display) return result;
        try
        {
            var p = (byte*)xevent;
            var at = new Vector2(Unsafe.ReadUnaligned<int>(p + XOffset), Unsafe.ReadUnaligned<int>(p + YOffset));
            WindowPointerEvent? e = type switch
            {
                ButtonPress => new WindowPointerEvent(WindowPointerEventKind.Press, (int)Unsafe.ReadUnaligned<uint>(p + ButtonOffset), at),
                ButtonRelease => new WindowPointerEvent(WindowPointerEventKind.Release, (int)Unsafe.ReadUnaligned<uint>(p + ButtonOffset), at),
                MotionNotify => new WindowPointerEvent(WindowPointerEventKind.Move, 0, at),
                _ => null,
            };
            if (e is { } ev)
                lock (Gate)
                {
                    // Moves in a row keep only the last: the pointer's path between two edges is not needed.
                    if (ev.Kind == WindowPointerEventKind.Move && Pending.Count > 0 && Pending[^1].Kind == WindowPointerEventKind.Move)
                        Pending[^1] = ev;
                    else if (Pending.Count < 4096)
                        Pending.Add(ev);
                }
        }
        catch
        {
            // An exception must never cross into the X library.
        }
        return result;
    }
}
