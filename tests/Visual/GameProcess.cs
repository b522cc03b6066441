using System.Diagnostics;

namespace Visual.Tests;

/// <summary>
/// Starts the built game executable as a player would, in a real window: under Xvfb when there is
/// no display. Screenshots land in artifacts/screenshots for people to look at.
/// </summary>
public static class GameProcess
{
    public static string RepoRoot { get; } = FindRoot();

    /// <summary>
    /// artifacts/screenshots, or, while another run in this tree holds that folder, a folder of this
    /// run's own below it, so runs side by side never read each other's pictures.
    /// </summary>
    public static string ScreenshotDir => s_screenshotDir.Value;

    private static readonly Lazy<string> s_screenshotDir = new(ClaimScreenshotDir);
    private static FileStream? s_screenshotClaim;

    private static string ClaimScreenshotDir()
    {
        var shared = Path.Combine(RepoRoot, "artifacts", "screenshots");
        Directory.CreateDirectory(shared);
        try
        {
            // Held for the life of this test process; the OS lets it go however the process ends.
            s_screenshotClaim = new FileStream(Path.Combine(shared, ".claimed"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return shared;
        }
        catch (IOException)
        {
            var own = Path.Combine(shared, "run-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(own);
            return own;
        }
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "tumblewise")) && Directory.Exists(Path.Combine(d.FullName, "src")))
                return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    public static string GameDll => Path.Combine(RepoRoot, "src", "desktop", "bin", "Release", "net10.0", "Tumblewise.Desktop.dll");

    /// <summary>Why the window can't be shown here, or null when it can.</summary>
    public static string? WhyNoWindow()
    {
        if (!File.Exists(GameDll)) return "the game is not built in Release (./test.sh builds it)";
        return VirtualDisplay.Available ? null : "no display and no Xvfb (install xvfb)";
    }

    /// <summary>Why clicks can't be sent to the window here, or null when they can.</summary>
    public static string? WhyNoClicks() => WhyNoWindow() ?? (OnPath("xdotool") ? null : "xdotool is not installed");

    /// <summary>
    /// Runs the game in a window under Xvfb and, as a person would, clicks a window point (pixels
    /// from the top left) once the log shows <paramref name="readyText"/>, again every second until
    /// it shows <paramref name="doneText"/> (a minute at most each); answers the log of the run.
    /// </summary>
    public static string RunAndClick(string args, (int X, int Y) at, string readyText, string doneText, int timeoutSeconds = 180)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "tw-visual-" + Guid.NewGuid().ToString("N"));
        string log = Path.Combine(dataDir, "tumblewise.log");
        var script = new System.Text.StringBuilder();
        string errors = dataDir + ".stderr";
        script.Append($"dotnet \"{GameDll}\" --data-dir \"{dataDir}\" {args} 2>\"{errors}\" & game=$!; ");
        script.Append("for i in $(seq 1 300); do id=$(xdotool search --onlyvisible --name Tumblewise 2>/dev/null | head -1); [ -n \"$id\" ] && break; sleep 0.2; done; ");
        script.Append($"for i in $(seq 1 300); do grep -qF '{readyText}' \"{log}\" 2>/dev/null && break; sleep 0.2; done; ");
        script.Append(System.FormattableString.Invariant($"for i in $(seq 1 60); do grep -qF '{doneText}' \"{log}\" 2>/dev/null && break; kill -0 $game 2>/dev/null || break; id=$(xdotool search --onlyvisible --name Tumblewise 2>/dev/null | head -1); xdotool mousemove --window $id {at.X} {at.Y}; sleep 0.3; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 1; done; "));
        script.Append("wait");
        var psi = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = RepoRoot };
        PinLanguage(psi);
        foreach (var a in new[] { "-c", script.ToString() }) psi.ArgumentList.Add(a);
        using var p = VirtualDisplay.StartWindowed(psi);
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not quit within {timeoutSeconds} s: {args}");
        }
        // Without a log the game never got going: what it said on stderr is the answer to show, whole.
        string? text = File.Exists(log) ? File.ReadAllText(log) : null;
        string said = File.Exists(errors) ? File.ReadAllText(errors) : "(nothing)";
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        try { File.Delete(errors); } catch (IOException) { }
        return text ?? throw new InvalidOperationException($"the game wrote no log ({args}); it said: {said}");
    }

    internal static bool OnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, exe)));

    public static (int ExitCode, string Stdout, string Stderr) Run(string args, bool useWindow = true, int timeoutSeconds = 120)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "tw-visual-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet", $"\"{GameDll}\" --data-dir \"{dataDir}\" {args}") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = RepoRoot };
        PinLanguage(psi);
        using var p = useWindow ? VirtualDisplay.StartWindowed(psi) : Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not quit within {timeoutSeconds} s: {args}");
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The game starts in English, as the tests expect, unless a test passes --lang.</summary>
    internal static void PinLanguage(ProcessStartInfo psi)
    {
        psi.Environment["LANG"] = "en_US.UTF-8";
        psi.Environment["LC_ALL"] = "en_US.UTF-8";
        psi.Environment.Remove("LANGUAGE");
    }
}
