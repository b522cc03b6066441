using System.Diagnostics;

namespace Tumblewise.Backend.Tests;

/// <summary>Runs the openssl command line as an independent reference implementation.</summary>
internal static class OpenSsl
{
    public static byte[] Run(string[] args, byte[] input) =>
        TryRun(args, input, out byte[] output) ? output : throw new InvalidOperationException("openssl " + string.Join(' ', args) + " failed");

    public static bool TryRun(string[] args, byte[] input, out byte[] output)
    {
        output = [];
        var start = new ProcessStartInfo("openssl")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        try
        {
            using Process process = Process.Start(start)!;
            Task<string> errors = process.StandardError.ReadToEndAsync();
            using var result = new MemoryStream();
            Task copy = process.StandardOutput.BaseStream.CopyToAsync(result);
            process.StandardInput.BaseStream.Write(input);
            process.StandardInput.Close();
            copy.Wait();
            process.WaitForExit();
            _ = errors.Result;
            output = result.ToArray();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
