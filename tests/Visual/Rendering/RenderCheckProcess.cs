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
        return VirtualDisplay.Available ? null : "no display and no Xvfb (install xvfb)";
    }

    public static string Run(string args, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{Dll}\" {args}");
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.WorkingDirectory = GameProcess.RepoRoot;
        using var p = VirtualDisplay.StartWindowed(psi);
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
