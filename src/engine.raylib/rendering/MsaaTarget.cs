using System.Runtime.InteropServices;
using Engine.Diagnostics;

namespace Engine.Raylib.Rendering;

/// <summary>
/// A 4× multisampled offscreen framebuffer the frame is drawn into and then resolved into the
/// window. Used where the GL library exports the framebuffer functions (Linux), because some
/// drivers (software rendering under a virtual display among them) report a multisampled window
/// yet rasterise it without coverage samples, while multisampled renderbuffers work everywhere.
/// </summary>
internal sealed unsafe class MsaaTarget : IDisposable
{
    private const int GL_FRAMEBUFFER = 0x8D40, GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9;
    private const int GL_RENDERBUFFER = 0x8D41, GL_RGBA8 = 0x8058, GL_DEPTH24_STENCIL8 = 0x88F0;
    private const int GL_COLOR_ATTACHMENT0 = 0x8CE0, GL_DEPTH_STENCIL_ATTACHMENT = 0x821A;
    private const int GL_FRAMEBUFFER_COMPLETE = 0x8CD5, GL_COLOR_BUFFER_BIT = 0x4000, GL_NEAREST = 0x2600;

    private static readonly string[] Libraries = ["libGL.so.1", "libGL.so"];

    private readonly delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private readonly delegate* unmanaged<int, uint, void> _bindFramebuffer;
    private readonly delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private readonly delegate* unmanaged<int, uint, void> _bindRenderbuffer;
    private readonly delegate* unmanaged<int, int, int, int, int, void> _storageMultisample;
    private readonly delegate* unmanaged<int, int, int, uint, void> _framebufferRenderbuffer;
    private readonly delegate* unmanaged<int, int> _checkStatus;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> _blit;

    private uint _fbo, _color, _depth;
    private int _width, _height;

    private MsaaTarget(nint lib)
    {
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Get(lib, "glGenFramebuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Get(lib, "glDeleteFramebuffers");
        _bindFramebuffer = (delegate* unmanaged<int, uint, void>)Get(lib, "glBindFramebuffer");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get(lib, "glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get(lib, "glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Get(lib, "glBindRenderbuffer");
        _storageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Get(lib, "glRenderbufferStorageMultisample");
        _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Get(lib, "glFramebufferRenderbuffer");
        _checkStatus = (delegate* unmanaged<int, int>)Get(lib, "glCheckFramebufferStatus");
        _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)Get(lib, "glBlitFramebuffer");
    }

    public int Samples { get; } = 4;

    /// <summary>Whether this platform's GL library offers what the target needs (checked before the window opens).</summary>
    public static bool IsSupported => TryLoadLibrary(out _);

    /// <summary>The target, or null where it cannot be made (the window then relies on its own multisampling).</summary>
    public static MsaaTarget? TryCreate()
    {
        if (!TryLoadLibrary(out var lib)) return null;
        try
        {
            return new MsaaTarget(lib);
        }
        catch (EntryPointNotFoundException e)
        {
            Log.Warning("Render", $"multisampling off: {e.Message}");
            return null;
        }
    }

    private static bool TryLoadLibrary(out nint lib)
    {
        lib = 0;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        foreach (var name in Libraries)
            if (NativeLibrary.TryLoad(name, out lib) && NativeLibrary.TryGetExport(lib, "glRenderbufferStorageMultisample", out _))
                return true;
        return false;
    }

    private static nint Get(nint lib, string name) =>
        NativeLibrary.TryGetExport(lib, name, out var p) && p != 0 ? p : throw new EntryPointNotFoundException(name);

    /// <summary>Binds the target at the window's framebuffer size (reallocating on resize); false if it cannot be used.</summary>
    public bool Begin(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        if (_fbo == 0 || width != _width || height != _height)
        {
            Release();
            if (!Allocate(width, height))
            {
                Release();
                return false;
            }
        }
        _bindFramebuffer(GL_FRAMEBUFFER, _fbo);
        return true;
    }

    /// <summary>Resolves the samples into the window's framebuffer and binds it again.</summary>
    public void End()
    {
        _bindFramebuffer(GL_READ_FRAMEBUFFER, _fbo);
        _bindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);
        _blit(0, 0, _width, _height, 0, 0, _width, _height, GL_COLOR_BUFFER_BIT, GL_NEAREST);
        _bindFramebuffer(GL_FRAMEBUFFER, 0);
    }

    private bool Allocate(int width, int height)
    {
        uint id;
        _genFramebuffers(1, &id); _fbo = id;
        _genRenderbuffers(1, &id); _color = id;
        _genRenderbuffers(1, &id); _depth = id;
        _bindRenderbuffer(GL_RENDERBUFFER, _color);
        _storageMultisample(GL_RENDERBUFFER, Samples, GL_RGBA8, width, height);
        _bindRenderbuffer(GL_RENDERBUFFER, _depth);
        _storageMultisample(GL_RENDERBUFFER, Samples, GL_DEPTH24_STENCIL8, width, height);
        _bindRenderbuffer(GL_RENDERBUFFER, 0);
        _bindFramebuffer(GL_FRAMEBUFFER, _fbo);
        _framebufferRenderbuffer(GL_FRAMEBUFFER, GL_COLOR_ATTACHMENT0, GL_RENDERBUFFER, _color);
        _framebufferRenderbuffer(GL_FRAMEBUFFER, GL_DEPTH_STENCIL_ATTACHMENT, GL_RENDERBUFFER, _depth);
        int status = _checkStatus(GL_FRAMEBUFFER);
        _bindFramebuffer(GL_FRAMEBUFFER, 0);
        if (status != GL_FRAMEBUFFER_COMPLETE)
        {
            Log.Warning("Render", $"multisampled framebuffer incomplete (0x{status:X}); drawing without it");
            return false;
        }
        _width = width;
        _height = height;
        return true;
    }

    private void Release()
    {
        uint id;
        if (_fbo != 0) { id = _fbo; _deleteFramebuffers(1, &id); }
        if (_color != 0) { id = _color; _deleteRenderbuffers(1, &id); }
        if (_depth != 0) { id = _depth; _deleteRenderbuffers(1, &id); }
        _fbo = _color = _depth = 0;
        _width = _height = 0;
    }

    public void Dispose() => Release();
}
