using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>
/// An X server of its own for one windowed process, for machines without a display. The server picks
/// a free display number itself and reports it (-displayfd), so any number of these start at once
/// without racing for a number the way `xvfb-run -a` does; it ends with the process it serves.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;
    private int _disposed;

    private readonly Task<string> _errors;

    private VirtualDisplay(Process server, string name, Task<string> errors)
    {
        _server = server;
        Name = name;
        _errors = errors;
    }

    /// <summary>The display name, ":N".</summary>
    public string Name { get; }

    /// <summary>True when windows can be shown here: a display is set, or Xvfb is installed.</summary>
    public static bool Available => HasDisplay || OnPath("Xvfb");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Starts a server with one screen of <paramref name="screen"/> (WxHxDepth) and waits until it
    /// takes connections; <paramref name="serverOptions"/> go to the server as they are (for
    /// example "-extension", "GLX" for a display without OpenGL).
    /// </summary>
    public static VirtualDisplay Start(string screen = "1280x1024x24", params string[] serverOptions)
    {
        // A server that reported its number but does not take a connection, or answers without the
        // OpenGL a window needs, is replaced by another.
        bool wantGlx = !serverOptions.Contains("GLX");
        Exception? last = null;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var display = StartOnce(screen, serverOptions);
            string? fault = display.TakesConnections(TimeSpan.FromSeconds(20)) ? display.WhyNotUsable(wantGlx) : "took no connection";
            if (fault is null) return display;
            last = new InvalidOperationException($"Xvfb on {display.Name} {fault}: {display.ServerErrors()}");
            display.Dispose();
        }
        throw last!;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libGL.so.1")]
    private static extern int glXQueryExtension(nint display, out int errorBase, out int eventBase);

    /// <summary>
    /// The two questions the game asks before it opens its window: does the display open (a full X
    /// handshake, not only a socket), and does it offer OpenGL. Null when both hold.
    /// </summary>
    private string? WhyNotUsable(bool wantGlx)
    {
        nint display;
        try { display = XOpenDisplay(Name); }
        catch (DllNotFoundException) { return null; } // no X library here: the game will say so itself
        if (display == 0) return "does not open";
        try
        {
            return wantGlx && glXQueryExtension(display, out _, out _) == 0 ? "offers no OpenGL" : null;
        }
        catch (DllNotFoundException) { return null; }
        finally { XCloseDisplay(display); }
    }

    private string ServerErrors() => _errors.IsCompleted ? _errors.Result.Trim() : "(server still running)";

    private static VirtualDisplay StartOnce(string screen, string[] serverOptions)
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -noreset: by default the server starts itself over each time its last client leaves, and a
        // client that connects meanwhile is refused; probes and xdotool come and go before the game
        // has connected, so without it a game now and then finds no display.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        foreach (var a in serverOptions) psi.ArgumentList.Add(a);
        var server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        var errors = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(60)) || string.IsNullOrWhiteSpace(line.Result))
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
            server.WaitForExit(5000);
            throw new InvalidOperationException($"Xvfb reported no display: {(errors.IsCompleted ? errors.Result : "")}");
        }
        var display = new VirtualDisplay(server, ":" + line.Result.Trim(), errors);
        server.EnableRaisingEvents = true;
        server.Exited += (_, _) =>
        {
            // A server that ends before it is told to takes its windows with it: say so where the run's output shows it.
            if (Volatile.Read(ref display._disposed) == 0)
                Console.Error.WriteLine($"Xvfb on {display.Name} ended by itself (exit {server.ExitCode}): {display.ServerErrors()}");
        };
        return display;
    }

    /// <summary>Whether the server is alive and its socket takes a connection within <paramref name="wait"/>.</summary>
    private bool TakesConnections(TimeSpan wait)
    {
        var socket = Path.Combine("/tmp/.X11-unix", "X" + Name[1..]);
        var until = Stopwatch.StartNew();
        while (until.Elapsed < wait)
        {
            if (_server.HasExited) return false;
            try
            {
                using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                probe.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socket));
                return !_server.HasExited;
            }
            catch (System.Net.Sockets.SocketException) { Thread.Sleep(50); }
        }
        return false;
    }

    /// <summary>
    /// Starts <paramref name="psi"/> in a window: on the display in the environment, or else on a
    /// server of its own that ends when the process does.
    /// </summary>
    public static Process StartWindowed(ProcessStartInfo psi)
    {
        ArgumentNullException.ThrowIfNull(psi);
        if (HasDisplay) return Process.Start(psi) ?? throw new InvalidOperationException($"{psi.FileName} did not start");
        return StartOn(Start(), psi);
    }

    /// <summary>
    /// Starts <paramref name="psi"/> on a server of its own with one <paramref name="screen"/>
    /// (WxHxDepth), whether or not a display is set, ending with the process.
    /// </summary>
    public static Process StartOnOwnScreen(ProcessStartInfo psi, string screen)
    {
        ArgumentNullException.ThrowIfNull(psi);
        return StartOn(Start(screen), psi);
    }

    private static Process StartOn(VirtualDisplay display, ProcessStartInfo psi)
    {
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        try
        {
            var p = Process.Start(psi) ?? throw new InvalidOperationException($"{psi.FileName} did not start");
            // A handle of its own, so the caller disposing its Process object does not keep the server alive.
            Process watch;
            try { watch = Process.GetProcessById(p.Id); }
            catch (ArgumentException) { display.Dispose(); return p; } // already gone
            watch.EnableRaisingEvents = true;
            watch.Exited += (_, _) => { display.Dispose(); watch.Dispose(); };
            if (watch.HasExited) display.Dispose();
            return p;
        }
        catch
        {
            display.Dispose();
            throw;
        }
    }

    private static bool OnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, exe)));

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
