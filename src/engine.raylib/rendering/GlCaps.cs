using System.Runtime.InteropServices;

namespace Engine.Raylib.Rendering;

/// <summary>
/// glEnable/glDisable for capabilities Raylib does not wrap (alpha to coverage), and glGetIntegerv
/// for state it does not report. All are in the GL library's oldest exports on every platform.
/// </summary>
internal static unsafe class GlCaps
{
    public const int SampleAlphaToCoverage = 0x809E;

    public const int DrawFramebufferBinding = 0x8CA6;

    private static readonly delegate* unmanaged<int, void> Enable_;
    private static readonly delegate* unmanaged<int, void> Disable_;
    private static readonly delegate* unmanaged<int, int*, void> GetIntegerv_;

    static GlCaps()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glEnable", out var e) && NativeLibrary.TryGetExport(lib, "glDisable", out var d))
            {
                Enable_ = (delegate* unmanaged<int, void>)e;
                Disable_ = (delegate* unmanaged<int, void>)d;
                if (NativeLibrary.TryGetExport(lib, "glGetIntegerv", out var g)) GetIntegerv_ = (delegate* unmanaged<int, int*, void>)g;
                return;
            }
        }
    }

    public static bool Available => Enable_ != null;

    public static void Enable(int cap)
    {
        if (Enable_ != null) Enable_(cap);
    }

    public static void Disable(int cap)
    {
        if (Disable_ != null) Disable_(cap);
    }

    /// <summary>One integer of GL state, or 0 when the export is missing.</summary>
    public static int GetInteger(int name)
    {
        int value = 0;
        if (GetIntegerv_ != null) GetIntegerv_(name, &value);
        return value;
    }
}
