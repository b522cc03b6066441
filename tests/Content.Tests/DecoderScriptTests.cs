/*
 * Runs decode-table.py under python3 and checks that it turns a built table back into the bytes it
 * came from. The test builds one table in a ContentFolder, hands its path to Run twice, once bare
 * and once with the key as an argument, and compares the raw standard output with the source.
 */
using System.Diagnostics;

namespace Content.Tests;

public class DecoderScriptTests
{
    private static (int Exit, byte[] Stdout, string Stderr) Run(params string[] args)
    {
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "decode-table.py"));
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        using var stdout = new MemoryStream();
        // Standard error is drained in the background while standard output is copied, because a
        // child that fills an unread pipe would block and WaitForExit would hang.
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.BaseStream.CopyTo(stdout);
        p.WaitForExit();
        return (p.ExitCode, stdout.ToArray(), errors.Result);
    }

    [PythonFact]
    public void The_script_decodes_a_built_table_back_to_its_source_bytes()
    {
        using var content = new ContentFolder();
        byte[] source = System.Text.Encoding.UTF8.GetBytes(
            "[\n  {\"key\": 1, \"th\": \"ถอนเงิน\", \"cn_tr\": \"提現\", \"ko\": \"출금\", \"e\": \"💸🧩\", \"c\": \"\\u0000\"}\n]\n");
        content.Write("tables/WithdrawCfg.json", source);
        content.Build();
        string table = content.Built("Data/WithdrawCfg");

        var fromSettings = Run(table);
        var withKey = Run(table, "--key", ContentFolder.Key);

        // Checked before the bytes, so a script that fails shows its own error text instead of a
        // mismatch.
        Assert.True(fromSettings.Exit == 0, fromSettings.Stderr);
        Assert.Equal(source, fromSettings.Stdout);
        Assert.Equal(source, withKey.Stdout);
    }
}
