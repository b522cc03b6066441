using System.Diagnostics;

namespace TestSupport;

/// <summary>The openssl command line, as an implementation independent of .NET's to check ours against.</summary>
public static class OpenSsl
{
    private static readonly Lazy<bool> s_available = new(() => TryRun(["version"], [], out _));

    // Single DES sits in OpenSSL 3's legacy provider, which is not always installed.
    private static readonly Lazy<bool> s_des = new(() =>
        TryRun(["enc", "-des-ecb", "-provider", "legacy", "-provider", "default", "-nosalt", "-K", "5477416244657338"], [1, 2, 3], out _));

    public static bool Available => s_available.Value;

    public static bool DesAvailable => s_available.Value && s_des.Value;

    public static byte[] HmacSha256(string key, byte[] message) =>
        Run(["dgst", "-sha256", "-hmac", key, "-binary"], message);

    public static byte[] DesEcbEncrypt(byte[] key, byte[] plain) =>
        Run(["enc", "-des-ecb", "-provider", "legacy", "-provider", "default", "-nosalt", "-K", Convert.ToHexString(key)], plain);

    public static byte[] DesEcbDecrypt(byte[] key, byte[] cipher) =>
        Run(["enc", "-d", "-des-ecb", "-provider", "legacy", "-provider", "default", "-nosalt", "-K", Convert.ToHexString(key)], cipher);

    /// <summary>Runs openssl with <paramref name="args"/>, feeding it <paramref name="input"/>; throws, with its error text, when it fails.</summary>
    public static byte[] Run(string[] args, byte[] input) =>
        Execute(args, input, out byte[] output, out string errors)
            ? output
            : throw new InvalidOperationException($"openssl {string.Join(' ', args)} failed: {errors}");

    /// <summary>Runs openssl; false when it fails or is not installed.</summary>
    public static bool TryRun(string[] args, byte[] input, out byte[] output) => Execute(args, input, out output, out _);

    private static bool Execute(string[] args, byte[] input, out byte[] output, out string errors)
    {
        output = [];
        errors = "";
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
            // Both pipes are drained while the input is written, so a large answer cannot block openssl.
            Task<string> errorText = process.StandardError.ReadToEndAsync();
            using var result = new MemoryStream();
            Task copy = process.StandardOutput.BaseStream.CopyToAsync(result);
            process.StandardInput.BaseStream.Write(input);
            process.StandardInput.Close();
            copy.Wait();
            process.WaitForExit();
            errors = errorText.Result;
            output = result.ToArray();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            errors = e.Message;
            return false;
        }
    }
}
