using System.Diagnostics;

namespace Visual.Tests.Rendering;

/// <summary>Starts the renderer's check program in a real window (under Xvfb when there is no display).</summary>
public static class RenderCheckProcess
{
    /// <summary>The check program built next to these tests, in the same configuration.</summary>
    public static string Dll
    {
        get
        {
            var config = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Debug";
            return Path.Combine(GameProcess.RepoRoot, "tools", "render-check", "bin", config, "net10.0", "RenderCheck.dll");
        }
    }

    public static string? WhyNoWindow()
    {
        if (!File.Exists(Dll)) return $"the render check is not built ({Dll})";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        bool xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xvfb-run")));
        return xvfb ? null : "no display and no xvfb-run (install xvfb)";
    }

    public static string Run(string args, int timeoutSeconds = 120)
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var psi = display
            ? new ProcessStartInfo("dotnet", $"\"{Dll}\" {args}")
            : new ProcessStartInfo("xvfb-run", $"-a -s \"-screen 0 1280x1024x24\" dotnet \"{Dll}\" {args}");
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.WorkingDirectory = GameProcess.RepoRoot;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the render check did not finish within {timeoutSeconds} s");
        }
        Assert.True(p.ExitCode == 0, $"render check failed ({p.ExitCode}): {stderr.Result}");
        return stdout.Result + stderr.Result;
    }
}
