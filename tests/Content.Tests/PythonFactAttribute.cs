/*
 * Skips a test when python3 cannot be run: the constructor consults a lazy probe that starts the
 * interpreter once per process and remembers the answer.
 */
using System.Diagnostics;

namespace Content.Tests;

/// <summary>A fact that is skipped where python3 is not installed.</summary>
public sealed class PythonFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> Available = new(() =>
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("python3", "--version") { RedirectStandardOutput = true, RedirectStandardError = true });
            p!.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the executable cannot be started, which counts as not
            // installed.
            return false;
        }
    });

    public PythonFactAttribute()
    {
        if (!Available.Value)
            Skip = TestSupport.ToolSkip.Reason("python3 is not installed");
    }
}
