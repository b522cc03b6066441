using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Raylib;

/// <summary>
/// Keeps the sound library's ALSA layer from printing its configuration errors to the terminal (a
/// screenful on machines without a sound card); the audio backend says in one line what it means.
/// </summary>
internal static class AlsaQuiet
{
    private delegate void ErrorHandler(nint file, int line, nint function, int err, nint format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetHandler(nint handler);

    // Held for the life of the process: ALSA keeps the pointer.
    [ProcessWide("one native audio library per process; the callback must stay alive")]
    private static ErrorHandler? s_handler;
    [ProcessWide("one native audio library per process")]
    private static bool s_done;

    public static void Install()
    {
        if (s_done || !OperatingSystem.IsLinux()) return;
        s_done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var export)) return;
        s_handler = (_, _, _, _, _) => { };
        var set = Marshal.GetDelegateForFunctionPointer<SetHandler>(export);
        set(Marshal.GetFunctionPointerForDelegate(s_handler));
    }
}
