using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;

namespace Visual.Tests;

/// <summary>
/// The built game as its own process where things go wrong around it: a second copy on the same
/// data folder, a copy killed with -9, a back-end that takes calls and never answers or answers a
/// gigabyte, bad options and a missing display.
/// </summary>
public abstract class RobustnessRig : IDisposable
{
    private protected readonly ITestOutputHelper _output;
    private protected readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tw-robust-" + Guid.NewGuid().ToString("N"));

    private protected RobustnessRig(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private protected string Log => Path.Combine(_dataDir, "tumblewise.log");

    private protected int StoredLevel()
    {
        var prefs = Path.Combine(_dataDir, "prefs.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
        return doc.RootElement.GetProperty("entries").GetProperty("CurLevel").GetProperty("i").GetInt32();
    }

    private protected static JsonElement Summary(Game game)
    {
        var line = game.Stdout.ToString().Split('\n').Last(l => l.StartsWith('{'));
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    private protected static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>The game process with its output collected as it comes.</summary>
    private protected sealed class Game : IDisposable
    {
        public Game(Process process)
        {
            Process = process;
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (Stdout) Stdout.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (Stderr) Stderr.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public Process Process { get; }
        public StringBuilder Stdout { get; } = new();
        public StringBuilder Stderr { get; } = new();

        public static Game Start(string args, params (string Name, string Value)[] environment)
        {
            var psi = new ProcessStartInfo("dotnet", $"\"{GameProcess.GameDll}\" {args}")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = GameProcess.RepoRoot,
            };
            GameProcess.PinLanguage(psi);
            foreach (var (name, value) in environment) psi.Environment[name] = value;
            return new Game(Process.Start(psi)!);
        }

        public string[] StderrLines()
        {
            Process.WaitForExit(); // the output is complete only then
            lock (Stderr) return Stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }

        /// <summary>Waits, with a generous deadline, for the file <paramref name="log"/> to show <paramref name="fragment"/>.</summary>
        public void WaitForLog(string log, string fragment)
        {
            var watch = Stopwatch.StartNew();
            string text = "";
            while (watch.Elapsed < TimeSpan.FromSeconds(120))
            {
                text = ReadShared(log);
                if (text.Contains(fragment, StringComparison.Ordinal)) return;
                if (Process.HasExited) break;
                Thread.Sleep(100);
            }
            Assert.Fail($"the log never showed '{fragment}'; it ends:\n{string.Join('\n', text.Split('\n').TakeLast(15))}\nstderr: {Stderr}");
        }

        /// <summary>The process's peak resident memory so far, 0 once it is gone.</summary>
        public static long PeakResidentBytes(int pid)
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) * 1024;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return 0;
        }

        private static string ReadShared(string path)
        {
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return new StreamReader(stream).ReadToEnd();
            }
            catch (IOException) { return ""; }
        }

        public void Dispose()
        {
            try { if (!Process.HasExited) Process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            Process.Dispose();
        }
    }

    /// <summary>
    /// A loopback server that hands each connection it accepts to <see cref="Serve"/>; the servers
    /// below say what they do with it.
    /// </summary>
    private protected abstract class RawServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

        protected RawServer()
        {
            _listener.Start();
            Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        }

        public int Port { get; }

        protected CancellationTokenSource Stopping { get; } = new();

        /// <summary>Starts accepting; called by a server once its own fields are set.</summary>
        protected void Listen() => _ = Task.Run(async () =>
        {
            try
            {
                while (!Stopping.IsCancellationRequested)
                {
                    var client = await _listener.AcceptTcpClientAsync(Stopping.Token);
                    _ = Task.Run(() => Serve(client));
                }
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { }
        });

        protected abstract Task Serve(TcpClient client);

        /// <summary>Reads a request's head up to its empty line (what it asks does not matter); false when the caller hung up first.</summary>
        protected async Task<bool> ReadHead(NetworkStream stream)
        {
            var buffer = new byte[4096];
            var head = new StringBuilder();
            while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                int n = await stream.ReadAsync(buffer, Stopping.Token);
                if (n == 0) return false;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            return true;
        }

        public virtual void Dispose()
        {
            Stopping.Cancel();
            _listener.Stop();
        }
    }

    /// <summary>Accepts every connection and never says a word.</summary>
    private protected sealed class SilentServer : RawServer
    {
        private readonly List<TcpClient> _held = new();

        public SilentServer() => Listen();

        protected override Task Serve(TcpClient client)
        {
            lock (_held) _held.Add(client);
            return Task.CompletedTask;
        }

        public override void Dispose()
        {
            base.Dispose();
            lock (_held) foreach (var c in _held) c.Dispose();
        }
    }

    /// <summary>Answers every call with a body of <c>size</c> bytes and no length announced.</summary>
    private protected sealed class FloodServer : RawServer
    {
        private readonly long _size;
        private long _sent;

        public FloodServer(long size)
        {
            _size = size;
            Listen();
        }

        public long BytesSent => Interlocked.Read(ref _sent);

        protected override async Task Serve(TcpClient client)
        {
            using (client)
            {
                try
                {
                    var stream = client.GetStream();
                    if (!await ReadHead(stream)) return;
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n"), Stopping.Token);
                    var chunk = new byte[64 * 1024];
                    Array.Fill(chunk, (byte)' ');
                    for (long left = _size; left > 0; left -= chunk.Length)
                    {
                        await stream.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, left)), Stopping.Token);
                        Interlocked.Add(ref _sent, Math.Min(chunk.Length, left));
                    }
                }
                catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
            }
        }
    }
}

/// <summary>A second copy on the same folder, a copy killed with -9, answers too large, bad options.</summary>
[RunsLong]
public sealed class RobustnessTests : RobustnessRig
{
    public RobustnessTests(ITestOutputHelper output) : base(output) { }

    [GameBuiltFact]
    public void A_second_game_on_the_same_folder_says_so_and_leaves_the_first_one_alone()
    {
        using var first = Game.Start($"--headless --autoplay --frames 2000000 --seed 3 --data-dir \"{_dataDir}\"");
        first.WaitForLog(Log, "main scene entered");
        first.WaitForLog(Path.Combine(_dataDir, "events.jsonl"), "level_pass_1");

        var watch = Stopwatch.StartNew();
        using var second = Game.Start($"--headless --autoplay --frames 600 --data-dir \"{_dataDir}\"");
        Assert.True(second.Process.WaitForExit(60_000), "the second game did not stop");
        _output.WriteLine($"the second game stopped after {watch.Elapsed.TotalSeconds:0.00} s");
        Assert.NotEqual(0, second.Process.ExitCode);
        var line = Assert.Single(second.StderrLines());
        Assert.Contains("already running", line);
        Assert.Empty(second.Stdout.ToString());
        Assert.False(first.Process.HasExited, "the first game stopped");

        // The first one plays on and, asked to stop, leaves its progress where it got to.
        first.Process.Kill(entireProcessTree: false); // SIGKILL: the lock goes with it
        first.Process.WaitForExit();
        var stored = StoredLevel();
        Assert.True(stored >= 2, $"stored level {stored} after a won level");

        // A folder whose lock holder was killed starts normally.
        using var third = Game.Start($"--headless --frames 1200 --data-dir \"{_dataDir}\"");
        Assert.True(third.Process.WaitForExit(120_000), "the next game did not stop");
        Assert.True(third.Process.ExitCode == 0, third.Stderr.ToString());
        Assert.Equal(stored, Summary(third).GetProperty("level").GetInt32());
    }

    [GameBuiltFact]
    public void A_gigabyte_answer_is_refused_as_a_failure_without_holding_the_memory()
    {
        using var flood = new FloodServer(1L << 30);
        using var game = Game.Start($"--headless --autoplay --frames 12000 --seed 1 --backend http://127.0.0.1:{flood.Port} --data-dir \"{_dataDir}\"");
        long peak = 0;
        while (!game.Process.HasExited)
        {
            peak = Math.Max(peak, Game.PeakResidentBytes(game.Process.Id));
            game.Process.WaitForExit(50);
        }
        _output.WriteLine($"peak resident memory {peak / (1024 * 1024)} MB, {flood.BytesSent / (1024 * 1024)} MB sent");
        Assert.True(game.Process.ExitCode == 0, game.Stderr.ToString());
        Assert.InRange(peak, 1, 300L * 1024 * 1024);
        Assert.Contains("answer too large", File.ReadAllText(Log));
        Assert.True(Summary(game).GetProperty("won").GetInt32() >= 1, game.Stdout.ToString());
    }

    [GameBuiltTheory]
    [InlineData("--level 0")]
    [InlineData("--level 100001")]
    [InlineData("--level 2147483647")]
    public void A_level_out_of_range_is_refused_in_one_line_and_the_store_is_untouched(string option)
    {
        Directory.CreateDirectory(_dataDir);
        var prefs = Path.Combine(_dataDir, "prefs.json");
        const string before = "{\"version\":1,\"entries\":{\"CurLevel\":{\"i\":12}}}";
        File.WriteAllText(prefs, before);
        using var game = Game.Start($"--headless {option} --frames 60 --data-dir \"{_dataDir}\"");
        Assert.True(game.Process.WaitForExit(60_000));
        Assert.Equal(2, game.Process.ExitCode);
        Assert.Contains("1 to 100000", Assert.Single(game.StderrLines()));
        Assert.Equal(before, File.ReadAllText(prefs));
        Assert.Equal(new[] { prefs }, Directory.GetFiles(_dataDir));
    }

    [GameBuiltTheory]
    [InlineData("--data-dir \"\"", "--data-dir needs a folder")]
    [InlineData("--data-dir \" \"", "--data-dir needs a folder")]
    [InlineData("--size 100000x100000", "16384x16384")]
    [InlineData("--size 16385x960", "16384x16384")]
    [InlineData("--backend http://u:secretpw@127.0.0.1:1/x?y", "no user name or password")]
    [InlineData("--backend http://127.0.0.1:1/x?y", "no query or fragment")]
    [InlineData("--backend http://127.0.0.1:1/x#z", "no query or fragment")]
    [InlineData("--backend ftp://u:secretpw@127.0.0.1:1/", "without a user name or password")]
    public void A_bad_option_is_one_line_with_exit_code_2_and_nothing_written(string option, string says)
    {
        // Run from a folder of its own: an empty data folder must not turn into this one.
        var caller = Directory.CreateDirectory(Path.Combine(_dataDir, "caller")).FullName;
        using var game = Game.Start($"--headless {option} --frames 60", ("TUMBLEWISE_CALLER_DIR", caller));
        Assert.True(game.Process.WaitForExit(60_000));
        Assert.Equal(2, game.Process.ExitCode);
        var line = Assert.Single(game.StderrLines());
        Assert.Contains(says, line);
        Assert.DoesNotContain("secretpw", line);
        Assert.Empty(game.Stdout.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(caller));
    }

    [GameBuiltFact]
    public void Damaged_server_rows_stop_a_headless_start_with_one_line_naming_them()
    {
        var content = Path.Combine(_dataDir, "content");
        CopyFolder(Path.Combine(GameProcess.RepoRoot, "artifacts", "content"), content);
        var table = Path.Combine(content, "Data", "ServerPrefixCfg");
        var text = File.ReadAllText(table);
        File.WriteAllText(table, text[..(text.Length / 2)] + new string('x', text.Length - text.Length / 2));
        using var game = Game.Start($"--headless --frames 3000 --data-dir \"{Path.Combine(_dataDir, "data")}\"",
            ("TUMBLEWISE_CONTENT", content));
        Assert.True(game.Process.WaitForExit(60_000));
        Assert.NotEqual(0, game.Process.ExitCode);
        Assert.Contains("ServerPrefixCfg is damaged", Assert.Single(game.StderrLines()));
    }

}

/// <summary>
/// A back-end that takes calls and never answers, with adverts that play and with adverts that never
/// fill (one class each, so the two long runs go side by side).
/// </summary>
[RunsLong]
public abstract class SilentBackendRig : RobustnessRig
{
    private protected SilentBackendRig(ITestOutputHelper output) : base(output) { }

    /// <summary>The advert option of the run.</summary>
    protected abstract string Ads { get; }

    [GameBuiltFact]
    public void A_back_end_that_never_answers_times_out_and_the_bot_still_wins_levels()
    {
        string ads = Ads;
        using var silent = new SilentServer();
        // The player's settings shorten both waits, so the test waits seconds, not the default minute.
        Directory.CreateDirectory(_dataDir);
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"), "{\"net\": {\"timeSeconds\": 2, \"abSeconds\": 2}}");
        using var game = Game.Start($"--headless --autoplay {ads} --frames 24000 --seed 1 --backend http://127.0.0.1:{silent.Port} --data-dir \"{_dataDir}\"");
        Assert.True(game.Process.WaitForExit(280_000), "the game did not finish its frames");
        Assert.True(game.Process.ExitCode == 0, game.Stderr.ToString());
        var summary = Summary(game);
        Assert.Equal("Game", summary.GetProperty("scene").GetString());
        Assert.True(summary.GetProperty("won").GetInt32() >= 1, summary.ToString());
        Assert.Contains("getCurrentTime got no answer within 2 s", game.Stderr.ToString());
        Assert.Contains("/cfg got no answer within 2 s", game.Stderr.ToString());
        Assert.Contains("playing on the device clock", File.ReadAllText(Log));
    }
}

public sealed class SilentBackendTests : SilentBackendRig
{
    public SilentBackendTests(ITestOutputHelper output) : base(output) { }

    protected override string Ads => "";
}

public sealed class SilentBackendNoFillTests : SilentBackendRig
{
    public SilentBackendNoFillTests(ITestOutputHelper output) : base(output) { }

    protected override string Ads => "--ads nofill";
}

/// <summary>The launcher: a missing display, level checks, relative paths.</summary>
public sealed class LauncherTests : RobustnessRig
{
    public LauncherTests(ITestOutputHelper output) : base(output) { }

    [GameBuiltTheory]
    [InlineData("")]
    [InlineData(":4999")] // set, but no server behind it (test servers take the lowest free numbers)
    public void Without_a_display_the_launcher_says_what_to_do_in_one_line(string display)
    {
        var psi = new ProcessStartInfo(Path.Combine(GameProcess.RepoRoot, "tumblewise"), $"--data-dir \"{_dataDir}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        GameProcess.PinLanguage(psi);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display.Length > 0) psi.Environment["DISPLAY"] = display;
        using var game = new Game(Process.Start(psi)!);
        Assert.True(game.Process.WaitForExit(120_000));
        Assert.Equal(2, game.Process.ExitCode);
        // The launcher may also say that it builds, or which packages it would install.
        var lines = game.StderrLines();
        Assert.Contains("xvfb-run", Assert.Single(lines, l => l.Contains("display", StringComparison.Ordinal)));
        Assert.DoesNotContain(lines, l => l.Contains("GLFW", StringComparison.Ordinal));
        Assert.False(Directory.Exists(_dataDir), "the data folder was touched");
    }

    [GameBuiltFact]
    public void Verifying_levels_prints_nothing_on_stderr()
    {
        using var game = Game.Start("--headless --verify-levels 1-3 --seed 1");
        Assert.True(game.Process.WaitForExit(240_000));
        Assert.Equal(0, game.Process.ExitCode);
        Assert.Equal("", game.Stderr.ToString());
    }

    [GameBuiltFact]
    public void Relative_paths_mean_the_folder_the_launcher_was_started_from()
    {
        var caller = Directory.CreateDirectory(Path.Combine(_dataDir, "caller")).FullName;
        var psi = new ProcessStartInfo(Path.Combine(GameProcess.RepoRoot, "tumblewise"), "--headless --frames 30 --data-dir rel-data")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = caller,
        };
        GameProcess.PinLanguage(psi);
        using var game = new Game(Process.Start(psi)!);
        Assert.True(game.Process.WaitForExit(120_000));
        Assert.True(game.Process.ExitCode == 0, game.Stderr.ToString());
        Assert.True(File.Exists(Path.Combine(caller, "rel-data", "tumblewise.log")), "the data folder is not beside the caller");
        Assert.False(Directory.Exists(Path.Combine(GameProcess.RepoRoot, "rel-data")));
    }

}
