using System.Diagnostics;

namespace Visual.Tests;

/// <summary>
/// Starts the built game executable as a player would, in a real window: under Xvfb when there is
/// no display. Screenshots land in artifacts/screenshots for people to look at.
/// </summary>
public static class GameProcess
{
    public static string RepoRoot { get; } = FindRoot();

    public static string ScreenshotDir
    {
        get
        {
            var d = Path.Combine(RepoRoot, "artifacts", "screenshots");
            Directory.CreateDirectory(d);
            return d;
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
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return OnPath("xvfb-run") ? null : "no display and no xvfb-run (install xvfb)";
    }

    private static bool OnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, exe)));

    public static (int ExitCode, string Stdout, string Stderr) Run(string args, bool useWindow = true, int timeoutSeconds = 120)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "tw-visual-" + Guid.NewGuid().ToString("N"));
        string command, arguments;
        if (useWindow && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            command = "xvfb-run";
            arguments = $"-a -s \"-screen 0 1280x1024x24\" dotnet \"{GameDll}\" --data-dir \"{dataDir}\" {args}";
        }
        else
        {
            command = "dotnet";
            arguments = $"\"{GameDll}\" --data-dir \"{dataDir}\" {args}";
        }
        var psi = new ProcessStartInfo(command, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = RepoRoot };
        using var p = Process.Start(psi)!;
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
}
