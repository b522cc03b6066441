using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Raylib.Rendering;

/// <summary>What the OpenGL driver says it is, asked once the window's context exists.</summary>
internal static unsafe class GlDriver
{
    private const int GL_VENDOR = 0x1F00, GL_RENDERER = 0x1F01;

    // Mesa's and Google's rasterisers on the processor: every pixel costs processor time there.
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe"];

    /// <summary>The renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)", "NVIDIA GeForce …"), or "" when unknown.</summary>
    [ProcessWide("one OpenGL driver per process, asked once")]
    public static string Renderer { get; private set; } = "";

    [ProcessWide("one OpenGL driver per process, asked once")]
    public static string Vendor { get; private set; } = "";

    /// <summary>The driver rasterises in software (Mesa llvmpipe under a virtual display, among others).</summary>
    [ProcessWide("one OpenGL driver per process, asked once")]
    public static bool IsSoftware { get; private set; }

    /// <summary>Reads the names; call with the window's context current.</summary>
    public static void Probe()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib) || !NativeLibrary.TryGetExport(lib, "glGetString", out var p)) continue;
            var getString = (delegate* unmanaged<int, byte*>)p;
            Renderer = Text(getString(GL_RENDERER));
            Vendor = Text(getString(GL_VENDOR));
            break;
        }
        IsSoftware = SoftwareNames.Any(n => Renderer.Contains(n, StringComparison.OrdinalIgnoreCase));
    }

    private static string Text(byte* s) => s == null ? "" : Marshal.PtrToStringUTF8((nint)s) ?? "";
}
