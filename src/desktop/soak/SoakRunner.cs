using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Tumblewise.Desktop;

/// <summary>
/// --soak N: the bot plays N levels headless with every feature on, in a game process of its own
/// on one data folder. Every 25 levels the game is killed (SIGKILL) at a random moment and started
/// again on the same folder, as a phone kills a game in the background. One JSON line per 25
/// levels and a summary; the exit code is 0 only when nothing went wrong (no error line, no
/// progress lost across a kill, no crash, no stall), every counter of the economy moved and the
/// resident memory at the end is within 20 % of that after the first 25 levels.
/// </summary>
public static class SoakRunner
{
    public const int Segment = 25;

    /// <summary>Wall seconds without a level start after which the game counts as stalled.</summary>
    private const double StallSeconds = 180;

    /// <summary>The latest moment of a kill after a segment's last level, in wall seconds.</summary>
    private const double KillWithin = 2.0;

    // Options the soak sets itself for the games it starts.
    [ProcessWide("a fixed table of option names, only read")]
    private static readonly HashSet<string> OwnOptions = new(StringComparer.Ordinal) { "--soak", "--data-dir", "--frames", "--seed", "--level" };
    [ProcessWide("a fixed table of option names, only read")]
    private static readonly HashSet<string> OwnFlags = new(StringComparer.Ordinal) { "--headless", "--autoplay", "--soak-child" };

    public static int Run(CommandLine options, int levels)
    {
        string dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "tumblewise-soak-" + options.Seed.ToString(CultureInfo.InvariantCulture));
        if (options.DataDir is null && Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        Directory.CreateDirectory(dataDir);
#pragma warning disable RS0030 // the soak runs no world; its own seed replays the kill moments
        var random = new Random(options.Seed);
#pragma warning restore RS0030
        var run = new SoakRun(levels);
        Console.Error.WriteLine($"tumblewise: soak of {levels} levels in {dataDir}");

        for (int start = 0; ; start++)
        {
            using var game = StartGame(options, dataDir, options.Seed + start, run);
            bool finished = game.Play(random);
            if (finished) break;
            if (run.Failures.Count > 20)
            {
                Console.Error.WriteLine("tumblewise: soak stopped: too many failures");
                break;
            }
        }

        var summary = run.Summary();
        Console.WriteLine(summary.ToJsonString());
        return run.Passed ? 0 : 1;
    }

    private static SoakGame StartGame(CommandLine options, string dataDir, int seed, SoakRun run)
    {
        var info = new ProcessStartInfo
        {
            FileName = Environment.ProcessPath ?? "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started through the dotnet host, the game's assembly comes first.
        if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet" && typeof(SoakRunner).Assembly.Location is { Length: > 0 } dll)
            info.ArgumentList.Add(dll);
        foreach (var a in ChildArguments(options, dataDir, seed)) info.ArgumentList.Add(a);
        return new SoakGame(Process.Start(info) ?? throw new InvalidOperationException("the game could not be started"), run);
    }

    /// <summary>The soak's own options, then every other option as given; adverts watched and every AB switch on unless chosen.</summary>
    public static List<string> ChildArguments(CommandLine options, string dataDir, int seed)
    {
        var args = new List<string> { "--headless", "--autoplay", "--soak-child", "--data-dir", dataDir, "--seed", seed.ToString(CultureInfo.InvariantCulture) };
        var given = options.Arguments;
        for (int i = 0; i < given.Count; i++)
        {
            if (OwnFlags.Contains(given[i])) continue;
            if (OwnOptions.Contains(given[i])) { i++; continue; }
            args.Add(given[i]);
        }
        if (!given.Contains("--ads")) args.AddRange(["--ads", "watched"]);
        if (!given.Contains("--ab") && Accepts("--ab", "all-on")) args.AddRange(["--ab", "all-on"]);
        return args;
    }

    private static bool Accepts(params string[] args)
    {
        try { CommandLine.Parse(args); return true; }
        catch (CommandLineException) { return false; }
    }

    /// <summary>Resident memory of a process in MB (Linux), or null.</summary>
    public static double? RssMb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
                var kb = line[6..].Trim().Split(' ')[0];
                return Math.Round(double.Parse(kb, CultureInfo.InvariantCulture) / 1024.0, 1);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return null;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>Asks the game to quit as closing the window would (SIGTERM).</summary>
    public static void Terminate(Process p)
    {
        if (OperatingSystem.IsWindows() || SendSignal(p.Id, 15) != 0) p.Kill();
    }

    /// <summary>What the whole soak saw.</summary>
    private sealed class SoakRun(int levels)
    {
        public int Levels { get; } = levels;
        public int StartLevel = -1;
        public int MaxLevel = -1;
        public int Kills;
        public int Starts;
        public int Backwards;

        /// <summary>Puzzle pieces the games held before their kills and no longer had after the restarts.</summary>
        public double PiecesLost;
        public int SoundFlips;
        public bool? LastSound;
        public readonly List<string> Errors = new();
        public readonly List<string> Failures = new();
        public readonly List<double> SegmentRss = new();
        public JsonObject? Last;
        public double? LastRss;

        public int Won => MaxLevel - StartLevel;

        public static readonly string[] Counters = ["cash", "lifetime_cents", "cards_claimed", "pieces", "skins_owned"];

        public bool CountersAboveZero => Last is { } last && Counters.All(c => last[c] is JsonValue v && v.GetValue<double>() > 0);

        public bool? RssWithin20Pct => SegmentRss.Count > 0 && LastRss is { } end ? Math.Abs(end - SegmentRss[0]) <= 0.2 * SegmentRss[0] : null;

        public bool Passed => Errors.Count == 0 && Failures.Count == 0 && Backwards == 0 && PiecesLost == 0 && Won >= Levels && CountersAboveZero && RssWithin20Pct != false;

        public JsonObject Summary()
        {
            double? first = SegmentRss.Count > 0 ? SegmentRss[0] : null;
            var s = new JsonObject
            {
                ["soak"] = "summary",
                ["levels"] = Won,
                ["start_level"] = StartLevel,
                ["end_level"] = MaxLevel,
                ["starts"] = Starts,
                ["kills"] = Kills,
                ["backwards"] = Backwards,
                ["pieces_lost"] = Math.Round(PiecesLost, 2),
                ["error_lines"] = Errors.Count,
                ["failures"] = new JsonArray(Failures.Select(f => (JsonNode?)JsonValue.Create(f)).ToArray()),
                ["cash"] = Last?["cash"]?.DeepClone(),
                ["lifetime_cents"] = Last?["lifetime_cents"]?.DeepClone(),
                ["cards_claimed"] = Last?["cards_claimed"]?.DeepClone(),
                ["pieces"] = Last?["pieces"]?.DeepClone(),
                ["skins_owned"] = Last?["skins_owned"]?.DeepClone(),
                ["sound_flips"] = SoundFlips,
                ["managed_mb_end"] = Last?["managed_mb"]?.DeepClone(),
                ["rss_mb_after_25"] = first,
                ["rss_mb_end"] = LastRss,
                ["rss_change_pct"] = first is > 0 && LastRss is { } end ? Math.Round((end - first.Value) / first.Value * 100, 1) : null,
                ["rss_mb_segments"] = new JsonArray(SegmentRss.Select(r => (JsonNode?)JsonValue.Create(r)).ToArray()),
                ["counters_above_zero"] = CountersAboveZero,
                ["rss_within_20pct"] = RssWithin20Pct,
                ["first_errors"] = new JsonArray(Errors.Take(5).Select(e => (JsonNode?)JsonValue.Create(e)).ToArray()),
                ["passed"] = Passed,
            };
            return s;
        }
    }

    /// <summary>One game process of the soak, from its start to its kill (or its end).</summary>
    private sealed class SoakGame : IDisposable
    {
        private readonly Process _p;
        private readonly SoakRun _run;
        private readonly System.Collections.Concurrent.BlockingCollection<string?> _lines = new();
        private int _levelAtStart = -1;

        public SoakGame(Process p, SoakRun run)
        {
            _p = p;
            _run = run;
            run.Starts++;
            _p.OutputDataReceived += (_, e) =>
            {
                try { _lines.Add(e.Data); }
                catch (Exception ex) when (ex is ObjectDisposedException or InvalidOperationException) { }
            };
            _p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                if (e.Data.StartsWith("tumblewise: error:", StringComparison.Ordinal))
                    lock (run.Errors) run.Errors.Add(e.Data);
            };
            _p.BeginOutputReadLine();
            _p.BeginErrorReadLine();
        }

        /// <summary>Reads the game's status lines until the next segment is done; true when the soak is over.</summary>
        public bool Play(Random random)
        {
            var quiet = Stopwatch.StartNew();
            while (true)
            {
                if (!_lines.TryTake(out var line, TimeSpan.FromSeconds(1)))
                {
                    if (_p.HasExited)
                    {
                        _run.Failures.Add($"the game stopped by itself (exit code {_p.ExitCode}) at level {_run.MaxLevel}");
                        return false;
                    }
                    if (quiet.Elapsed.TotalSeconds > StallSeconds)
                    {
                        _run.Failures.Add($"no level started for {StallSeconds:0} s after level {_run.MaxLevel}");
                        Kill();
                        return false;
                    }
                    continue;
                }
                if (line is null)
                {
                    _p.WaitForExit();
                    _run.Failures.Add($"the game stopped by itself (exit code {_p.ExitCode}) at level {_run.MaxLevel}");
                    return false;
                }
                if (!line.StartsWith("{", StringComparison.Ordinal) || JsonNode.Parse(line) is not JsonObject status || status[SoakReporter.Marker] is null) continue;
                quiet.Restart();
                if (Seen(status, random) is { } finished) return finished;
            }
        }

        /// <summary>Takes one status line: null to go on, false after the segment's kill, true when the soak is over.</summary>
        private bool? Seen(JsonObject status, Random random)
        {
            int level = status["level"]!.GetValue<int>();
            if (_run.StartLevel < 0) _run.StartLevel = level;
            if (_levelAtStart < 0)
            {
                _levelAtStart = level;
                if (level < _run.MaxLevel)
                {
                    _run.Backwards++;
                    _run.Failures.Add($"progress went back from level {_run.MaxLevel} to {level} across a kill");
                }
                double had = _run.Last?["pieces"]?.GetValue<double>() ?? 0, has = status["pieces"]?.GetValue<double>() ?? 0;
                if (has < had) _run.PiecesLost += had - has;
            }
            bool sound = status["sound_on"]?.GetValue<bool>() ?? true;
            if (_run.LastSound is { } was && was != sound) _run.SoundFlips++;
            _run.LastSound = sound;
            int before = _run.Won;
            _run.MaxLevel = Math.Max(_run.MaxLevel, level);
            _run.Last = status;
            int won = _run.Won;
            if (won / Segment == before / Segment && won < _run.Levels) return null;

            var rss = RssMb(_p.Id);
            _run.LastRss = rss;
            if (rss is { } r) _run.SegmentRss.Add(r);
            var line = new JsonObject
            {
                ["soak"] = "segment",
                ["levels"] = won,
                ["level"] = level,
                ["cash"] = status["cash"]?.DeepClone(),
                ["lifetime_cents"] = status["lifetime_cents"]?.DeepClone(),
                ["cards_claimed"] = status["cards_claimed"]?.DeepClone(),
                ["pieces"] = status["pieces"]?.DeepClone(),
                ["skins_owned"] = status["skins_owned"]?.DeepClone(),
                ["error_lines"] = _run.Errors.Count,
                ["managed_mb"] = status["managed_mb"]?.DeepClone(),
                ["rss_mb"] = rss,
            };
            Console.WriteLine(line.ToJsonString());

            if (won >= _run.Levels)
            {
                Terminate(_p);
                if (!_p.WaitForExit(30_000)) Kill();
                return true;
            }
            // Somewhere in the next level or two: mid-play, in a dialog or while the store writes.
#pragma warning disable RS0030 // the soak itself waits; the game plays on in its own process
            Thread.Sleep(TimeSpan.FromSeconds(random.NextDouble() * KillWithin));
#pragma warning restore RS0030
            Kill();
            _run.Kills++;
            Drain();
            return false;
        }

        // Levels the game started between the segment's end and its kill count as progress a restart must keep.
        private void Drain()
        {
            while (_lines.TryTake(out var line, TimeSpan.FromSeconds(5)) && line is not null)
            {
                if (!line.StartsWith("{", StringComparison.Ordinal) || JsonNode.Parse(line) is not JsonObject status || status[SoakReporter.Marker] is null) continue;
                _run.MaxLevel = Math.Max(_run.MaxLevel, status["level"]!.GetValue<int>());
                _run.Last = status;
            }
        }

        private void Kill()
        {
            try { _p.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            _p.WaitForExit();
        }

        public void Dispose()
        {
            if (!_p.HasExited) Kill();
            _p.Dispose();
            _lines.Dispose();
        }
    }
}
