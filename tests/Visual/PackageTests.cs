using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.Json;
using Xunit.Abstractions;

namespace Visual.Tests;

/// <summary>
/// The game as it is shipped and as it fails around the window: the Linux package unpacked into an
/// empty folder and started with a bare environment, a missing system library, a display without
/// OpenGL, and an unexpected stop with the report it leaves.
/// </summary>
[RunsLong]
public sealed class PackageTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _work = Path.Combine(Path.GetTempPath(), "tw-package-" + Guid.NewGuid().ToString("N"));

    public PackageTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_work);
    }

    public void Dispose()
    {
        try { Directory.Delete(_work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [GameBuiltFact]
    public void The_linux_package_runs_from_an_empty_folder_with_a_bare_environment()
    {
        var made = Exec("bash", $"\"{Path.Combine(GameProcess.RepoRoot, "tools", "package", "package.sh")}\" --no-build --only tar --out \"{_work}\"", timeoutSeconds: 600);
        Assert.True(made.ExitCode == 0, $"the package script failed:\n{made.Stderr}");
        var archive = Assert.Single(Directory.GetFiles(_work, "tumblewise-*-linux-x64.tar.gz"));

        var unpacked = Path.Combine(_work, "unpacked");
        Directory.CreateDirectory(unpacked);
        using (var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gz, unpacked, overwriteFiles: false);
        var folder = Assert.Single(Directory.GetDirectories(unpacked));
        Assert.True(File.Exists(Path.Combine(folder, "app", "content", "manifest.json")), "the package carries no built content");

        // No SDK and no variables of ours: the package brings its own runtime. As root the SDK's
        // folder is also hidden from the game, so a stray dependency on it would show.
        var home = Path.Combine(_work, "home");
        Directory.CreateDirectory(home);
        string play = $"env -i PATH=/usr/bin:/bin HOME='{home}' ./tumblewise --headless --autoplay --frames 3000 --seed 1";
        var sdk = SdkFolder();
        string script = sdk is not null && Environment.UserName == "root" && OnPath("unshare")
            ? $"unshare -m sh -c \"mount -t tmpfs tmpfs '{sdk}' && {play}\""
            : play;
        _output.WriteLine(script);
        var run = Exec("sh", $"-c \"{script.Replace("\"", "\\\"")}\"", workingDirectory: folder, timeoutSeconds: 300);
        Assert.True(run.ExitCode == 0, $"the packaged game failed ({run.ExitCode}):\n{run.Stderr}");
        var summary = JsonDocument.Parse(run.Stdout.Trim().Split('\n')[^1]).RootElement;
        Assert.Equal("Game", summary.GetProperty("scene").GetString());
        Assert.True(summary.GetProperty("won").GetInt32() >= 1, $"the bot won nothing: {run.Stdout}");
        // The installed game keeps progress where ./tumblewise does: the per-user data folder.
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "tumblewise", "prefs.json")), "no progress in the per-user folder");
    }

    [Fact]
    public void The_desktop_entry_is_valid()
    {
        var why = OnPath("desktop-file-validate") ? null : TestSupport.ToolSkip.Reason("desktop-file-validate is not installed (desktop-file-utils)");
        if (why is not null)
        {
            _output.WriteLine("skipped: " + why);
            return;
        }
        var result = Exec("desktop-file-validate", $"\"{Path.Combine(GameProcess.RepoRoot, "tools", "package", "tumblewise.desktop")}\"");
        Assert.True(result.ExitCode == 0 && result.Stdout.Trim().Length == 0, result.Stdout + result.Stderr);
    }

    public static TheoryData<string, string, string> MissingPieces => new()
    {
        // what is taken away, how, and what the one line must name
        { "libXi", "lib:libXi.so.6", "libxi6" },
        { "libGL", "lib:libGL.so.1", "libgl1" },
        { "OpenGL", "xvfb:-extension GLX", "GLX" },
    };

    [WindowTheory]
    [MemberData(nameof(MissingPieces))]
    public void A_missing_library_or_GL_driver_is_one_line_and_exit_code_2(string what, string how, string named)
    {
        var dataDir = Path.Combine(_work, "data-" + what);
        var server = Array.Empty<string>();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = GameProcess.RepoRoot };
        GameProcess.PinLanguage(psi);
        if (how.StartsWith("lib:", StringComparison.Ordinal))
        {
            // A library of the same name that does not load, found first by the game (not by the X server).
            var stub = Path.Combine(_work, "stub-" + what);
            Directory.CreateDirectory(stub);
            File.WriteAllText(Path.Combine(stub, how[4..]), "not a library");
            psi.Environment["LD_LIBRARY_PATH"] = stub;
        }
        else server = how[5..].Split(' ');
        foreach (var a in new[] { GameProcess.GameDll, "--data-dir", dataDir, "--frames", "30" })
            psi.ArgumentList.Add(a);
        using var display = TestSupport.VirtualDisplay.Start("1280x1024x24", server);
        psi.Environment["DISPLAY"] = display.Name;
        var (code, _, stderr) = Wait(psi, 120);
        _output.WriteLine(stderr);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("tumblewise:", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, code);
        var line = Assert.Single(lines);
        Assert.Contains(named, line);
        Assert.False(Directory.Exists(dataDir) && Directory.EnumerateFileSystemEntries(dataDir).Any(), "the data folder was touched");
    }

    [GameBuiltFact]
    public void An_unexpected_stop_leaves_a_report_and_the_next_start_says_so_once()
    {
        var dataDir = Path.Combine(_work, "data");
        var crashed = Exec("dotnet", $"\"{GameProcess.GameDll}\" --headless --crash-at-frame 30 --seed 2 --data-dir \"{dataDir}\"");
        Assert.NotEqual(0, crashed.ExitCode);
        var said = Assert.Single(crashed.Stderr.Split('\n'), l => l.Contains("crash report: ", StringComparison.Ordinal));
        var report = said[(said.IndexOf("crash report: ", StringComparison.Ordinal) + "crash report: ".Length)..].Trim();
        Assert.True(File.Exists(report), $"no report at '{report}'");
        var text = File.ReadAllText(report);
        foreach (var part in new[] { "time: ", "version: ", "InvalidOperationException", "CrashAtFrame", "last log lines:", "game entered" })
            Assert.Contains(part, text);

        // The next start tells the player in the device language (a toast, recorded as its event), once.
        string events = Path.Combine(dataDir, "events.jsonl");
        const string Message = "The last game stopped unexpectedly. A report was saved.";
        var next = Exec("dotnet", $"\"{GameProcess.GameDll}\" --headless --frames 1500 --seed 2 --data-dir \"{dataDir}\"");
        Assert.True(next.ExitCode == 0, next.Stderr);
        Assert.Equal(1, CountLines(events, Message));
        var third = Exec("dotnet", $"\"{GameProcess.GameDll}\" --headless --frames 1500 --seed 2 --data-dir \"{dataDir}\"");
        Assert.True(third.ExitCode == 0, third.Stderr);
        Assert.Equal(1, CountLines(events, Message));
    }

    private static int CountLines(string path, string text) =>
        File.Exists(path) ? File.ReadLines(path).Count(l => l.Contains("all_toast_show", StringComparison.Ordinal) && l.Contains(text, StringComparison.Ordinal)) : 0;

    private static string? SdkFolder()
    {
        var dotnet = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "dotnet")).FirstOrDefault(File.Exists);
        if (dotnet is null) return null;
        var target = new FileInfo(dotnet).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? dotnet;
        return Path.GetDirectoryName(target);
    }

    private static bool OnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, exe)));

    private static (int ExitCode, string Stdout, string Stderr) Exec(string file, string args, string? workingDirectory = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory ?? GameProcess.RepoRoot };
        GameProcess.PinLanguage(psi);
        return Wait(psi, timeoutSeconds);
    }

    private static (int ExitCode, string Stdout, string Stderr) Wait(ProcessStartInfo psi, int timeoutSeconds)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"'{psi.FileName} {psi.Arguments}' did not end within {timeoutSeconds} s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
