using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Owns the desktop window: portrait, resizable, high-DPI aware, multisampled, 60 frames a
/// second. The game area is the largest 9:16 rectangle in the window (black bars around it);
/// <see cref="Screen"/> reports its size in framebuffer pixels. Runs the frame loop and takes
/// screenshots.
/// </summary>
public sealed class RaylibWindowHost : IDisposable
{
    private readonly List<(string Path, long Frame)> _screenshots = new();
    private readonly List<(string Path, double Seconds)> _timedScreenshots = new();
    private readonly List<(string Path, LogTrigger Trigger)> _triggeredScreenshots = new();
    private readonly List<(string Path, Func<bool> Ready)> _conditionalScreenshots = new();
    private readonly Stopwatch _clock = new();
    private long _framesDrawn;
    private double _lastFrameSeconds;

    public RaylibWindowHost(RaylibWindowOptions? options = null)
    {
        Options = options ?? new RaylibWindowOptions();
        Input = new RaylibInputBackend(this);
    }

    public RaylibWindowOptions Options { get; }

    /// <summary>The mouse and keyboard; give it to the world's input system.</summary>
    public RaylibInputBackend Input { get; }

    public bool IsOpen { get; private set; }

    /// <summary>Audio fed once a frame by <see cref="RunFrame"/>; set it when the world plays through Raylib.</summary>
    public RaylibAudioBackend? Audio { get; set; }

    /// <summary>The renderer draws into a multisampled framebuffer of its own instead of the window's.</summary>
    internal bool OffscreenMsaa { get; private set; }

    /// <summary>The game area in framebuffer pixels, origin at the window's top-left.</summary>
    public (int X, int Y, int Width, int Height) GameArea { get; private set; } = (0, 0, 1, 1);

    /// <summary>Framebuffer size in pixels (larger than the window's screen size on high-DPI displays).</summary>
    public (int Width, int Height) FramebufferSize { get; private set; } = (1, 1);

    /// <summary>Frames presented since the window opened.</summary>
    public long FramesDrawn => _framesDrawn;

    /// <summary>Seconds the last frame took from present to present.</summary>
    public double LastFrameSeconds => _lastFrameSeconds;

    public void Open()
    {
        if (IsOpen) return;
        var flags = (ConfigFlags)0;
        if (Options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (Options.HighDpi) flags |= ConfigFlags.HighDpiWindow;
        // Where it can, the renderer multisamples into its own framebuffer (see MsaaTarget); the
        // window's own multisampling is asked for only where it cannot.
        OffscreenMsaa = Options.Msaa && Rendering.MsaaTarget.IsSupported;
        if (Options.Msaa && !OffscreenMsaa) flags |= ConfigFlags.Msaa4xHint;
        if (Options.VSync) flags |= ConfigFlags.VSyncHint;
        if (Options.Hidden) flags |= ConfigFlags.HiddenWindow;
        // The library would stop the loop inside its poll while minimised; the game pauses itself
        // instead, so the pause is logged and the app's background handling runs.
        flags |= ConfigFlags.AlwaysRunWindow;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        var saved = Options.PlacementFile is { } file ? WindowPlacement.Load(file) : null;
        int width = saved is not null && Options.KeepSavedSize ? saved.Width : Options.Width;
        int height = saved is not null && Options.KeepSavedSize ? saved.Height : Options.Height;
        RL.InitWindow(Math.Max(90, width), Math.Max(160, height), Options.Title);
        if (!RL.IsWindowReady())
            throw new WindowOpenException("the window could not be opened: this display has no OpenGL 3.3 (install a GL driver, for example libgl1-mesa-dri)");
        IsOpen = true;
        Engine.Input.Clipboard.Writer = text => RL.SetClipboardText(text);
        // Escape is the game's back key, not a way to close the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(180, 320);
        RL.SetTargetFPS(Math.Max(0, Options.TargetFps));
        // A place saved on a monitor that is gone (or a smaller desktop) opens centred instead.
        if (saved is not null && saved.IsOnAny(Monitors())) RL.SetWindowPosition(saved.X, saved.Y);
        _restore = Placement() with { Fullscreen = false };
        if (Options.Fullscreen || saved?.Fullscreen == true) SetFullscreen(true);
        bool events = X11ButtonEvents.Install();
        Log.Info("Input", events ? "mouse buttons from the window system's event queue" : "mouse buttons from per-frame states");
        UpdateLayout();
        _clock.Start();
        Log.Info("Render", $"window {RL.GetScreenWidth()}x{RL.GetScreenHeight()}, framebuffer {FramebufferSize.Width}x{FramebufferSize.Height}, game area {GameArea.Width}x{GameArea.Height}");
    }

    /// <summary>The window covers its monitor without a border (F11, Alt+Enter, --fullscreen).</summary>
    public bool IsFullscreen { get; private set; }

    private WindowPlacement _restore = new(0, 0, 540, 960, false);
    private bool _toggleFullscreen;
    private bool _hadFocus;
    private AppPause? _pause;

    /// <summary>Switches fullscreen at the end of the frame (input asks for it in the middle of one).</summary>
    public void RequestFullscreenToggle() => _toggleFullscreen = true;

    /// <summary>
    /// Borderless over the whole monitor the window is on, or back to the windowed size and place
    /// it had before.
    /// </summary>
    public void SetFullscreen(bool on)
    {
        if (!IsOpen || on == IsFullscreen) return;
        if (on)
        {
            _restore = Placement() with { Fullscreen = false };
            int m = Math.Max(0, RL.GetCurrentMonitor());
            var at = RL.GetMonitorPosition(m);
            int w = RL.GetMonitorWidth(m), h = RL.GetMonitorHeight(m);
            RL.SetWindowState(ConfigFlags.UndecoratedWindow);
            RL.SetWindowPosition((int)at.X, (int)at.Y);
            RL.SetWindowSize(w, h);
            Log.Info("Render", $"fullscreen {w}x{h} on monitor {m}");
        }
        else
        {
            RL.ClearWindowState(ConfigFlags.UndecoratedWindow);
            RL.SetWindowSize(_restore.Width, _restore.Height);
            RL.SetWindowPosition(_restore.X, _restore.Y);
            Log.Info("Render", $"windowed {_restore.Width}x{_restore.Height}");
        }
        IsFullscreen = on;
    }

    /// <summary>Where the window is now, in screen units.</summary>
    private WindowPlacement Placement()
    {
        var at = RL.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), IsFullscreen);
    }

    private static IEnumerable<(int X, int Y, int Width, int Height)> Monitors()
    {
        for (int i = 0, n = RL.GetMonitorCount(); i < n; i++)
        {
            var at = RL.GetMonitorPosition(i);
            yield return ((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
        }
    }

    /// <summary>
    /// Tells the world whether the window is in front: minimised is the app in the background,
    /// another window with the keyboard is unfocused. A window that never had the focus (a
    /// display without a window manager) counts as in front.
    /// </summary>
    private void ReportFocus(World world)
    {
        _pause ??= AppPause.Of(world) ?? world.AddSystem(new AppPause());
        bool focused = RL.IsWindowFocused();
        _hadFocus |= focused;
        bool minimised = RL.IsWindowMinimized();
        if (minimised) _hadFocus = true;
        // Nothing is seen while minimised: a few frames a second are enough.
        if (minimised != _pause.InBackground) RL.SetTargetFPS(minimised ? 10 : Math.Max(0, Options.TargetFps));
        _pause.Report(focused || !_hadFocus, minimised);
    }

    /// <summary>Recomputes the game area from the window's current size and tells <see cref="Screen"/>.</summary>
    public void UpdateLayout()
    {
        if (!IsOpen) return;
        int fw = Math.Max(1, RL.GetRenderWidth()), fh = Math.Max(1, RL.GetRenderHeight());
        FramebufferSize = (fw, fh);
        GameArea = Letterbox.Compute(fw, fh, Options.GameAspect);
        if (Screen.Width != GameArea.Width || Screen.Height != GameArea.Height)
            Screen.SetSize(GameArea.Width, GameArea.Height);
        var dpi = RL.GetWindowScaleDPI();
        Screen.Dpi = 96f * (float.IsFinite(dpi.X) && dpi.X > 0 ? dpi.X : 1f);
    }

    /// <summary>A window position (screen units, as the mouse reports) in game-area pixels, origin bottom-left.</summary>
    public Vector2 WindowToGame(Vector2 window) =>
        Letterbox.WindowToGame(window, (RL.GetScreenWidth(), RL.GetScreenHeight()), FramebufferSize, GameArea);

    /// <summary>
    /// Runs frames until the window is closed, the world asks to quit or <paramref name="shouldQuit"/>
    /// says so. Closing the window asks the world to quit, so its quit handlers run.
    /// </summary>
    public void Run(World world, Func<bool>? shouldQuit = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        Open();
        while (!world.QuitRequested)
        {
            if (RL.WindowShouldClose())
            {
                world.RequestQuit();
                break;
            }
            if (shouldQuit?.Invoke() == true) break;
            RunFrame(world);
        }
    }

    /// <summary>One frame: layout, the world's frame (its renderer draws and presents), or a blank frame without a renderer.</summary>
    public void RunFrame(World world)
    {
        ReportFocus(world);
        UpdateLayout();
        world.Frame();
        Audio?.Update();
        if (_toggleFullscreen)
        {
            _toggleFullscreen = false;
            SetFullscreen(!IsFullscreen);
        }
        if (world.GetSystem<RaylibRenderer>() is null)
        {
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            BeforePresent();
            RL.EndDrawing();
        }
    }

    /// <summary>
    /// Saves the whole window as PNG once frame <paramref name="atFrame"/> has been drawn (by
    /// default the next frame). The folder is created when missing.
    /// </summary>
    public void TakeScreenshot(string path, long? atFrame = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        lock (_screenshots) _screenshots.Add((path, atFrame ?? _framesDrawn + 1));
    }

    /// <summary>
    /// Saves the window as PNG at the first frame drawn once <paramref name="seconds"/> of wall time
    /// have passed since it opened: the same moment of a timed animation whatever the frame rate.
    /// </summary>
    public void TakeScreenshotAfter(string path, double seconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        lock (_screenshots) _timedScreenshots.Add((path, seconds));
    }

    /// <summary>
    /// Saves the window as PNG at the first frame drawn after a log line containing
    /// <paramref name="logText"/>: a picture of a state, whatever the machine's speed.
    /// </summary>
    public void TakeScreenshotOnLog(string path, string logText)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentException.ThrowIfNullOrEmpty(logText);
        var sink = new LogTrigger(logText);
        Engine.Diagnostics.Log.AddSink(sink);
        lock (_screenshots) _triggeredScreenshots.Add((path, sink));
    }

    /// <summary>
    /// Saves the window as PNG at the first frame drawn once <paramref name="ready"/> answers true (asked
    /// on the main thread as each frame is presented): a picture of a moment the game reports itself.
    /// </summary>
    public void TakeScreenshotWhen(string path, Func<bool> ready)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(ready);
        lock (_screenshots) _conditionalScreenshots.Add((path, ready));
    }

    /// <summary>Remembers whether a line containing its text has been logged.</summary>
    private sealed class LogTrigger(string text) : Engine.Diagnostics.ILogSink
    {
        private volatile bool _seen;
        public bool Seen => _seen;

        public void Write(Engine.Diagnostics.LogLevel level, string channel, string message)
        {
            if (!_seen && message.Contains(text, StringComparison.Ordinal)) _seen = true;
        }
    }

    /// <summary>Whether a screenshot asked for is still to be taken.</summary>
    public bool ScreenshotsPending
    {
        get { lock (_screenshots) return _screenshots.Count + _timedScreenshots.Count + _triggeredScreenshots.Count + _conditionalScreenshots.Count > 0; }
    }

    /// <summary>Called by the renderer when a frame is complete and about to be shown.</summary>
    internal void BeforePresent()
    {
        _framesDrawn++;
        double now = _clock.Elapsed.TotalSeconds;
        _lastFrameSeconds = now - _lastPresent;
        _lastPresent = now;
        List<string>? due = null;
        lock (_screenshots)
        {
            for (int i = _screenshots.Count - 1; i >= 0; i--)
            {
                if (_screenshots[i].Frame > _framesDrawn) continue;
                (due ??= new()).Add(_screenshots[i].Path);
                _screenshots.RemoveAt(i);
            }
            for (int i = _timedScreenshots.Count - 1; i >= 0; i--)
            {
                if (_timedScreenshots[i].Seconds > now) continue;
                (due ??= new()).Add(_timedScreenshots[i].Path);
                _timedScreenshots.RemoveAt(i);
            }
            for (int i = _triggeredScreenshots.Count - 1; i >= 0; i--)
            {
                if (!_triggeredScreenshots[i].Trigger.Seen) continue;
                Engine.Diagnostics.Log.RemoveSink(_triggeredScreenshots[i].Trigger);
                (due ??= new()).Add(_triggeredScreenshots[i].Path);
                _triggeredScreenshots.RemoveAt(i);
            }
            for (int i = _conditionalScreenshots.Count - 1; i >= 0; i--)
            {
                if (!_conditionalScreenshots[i].Ready()) continue;
                (due ??= new()).Add(_conditionalScreenshots[i].Path);
                _conditionalScreenshots.RemoveAt(i);
            }
        }
        if (due is null) return;
        foreach (var path in due) SaveScreen(path);
    }

    private double _lastPresent;

    private static void SaveScreen(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = RL.LoadImageFromScreen();
            try
            {
                // Drop alpha: the framebuffer's alpha channel is not part of the picture.
                RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                if (!RL.ExportImage(image, path)) Log.Error("Render", $"could not write screenshot {path}");
                else Log.Info("Render", $"screenshot {path}");
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        catch (Exception e)
        {
            Log.Exception("Render", e, $"screenshot {path}");
        }
    }

    public void Dispose()
    {
        if (!IsOpen) return;
        if (Options.PlacementFile is { } file)
            (IsFullscreen ? _restore with { Fullscreen = true } : Placement()).Save(file);
        IsOpen = false;
        X11ButtonEvents.Uninstall();
        Engine.Input.Clipboard.Writer = null;
        RL.CloseWindow();
    }
}
