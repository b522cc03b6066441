using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Tumblewise.Bot;
using Tumblewise.Platform;

namespace Tumblewise.Desktop;

/// <summary>
/// <c>--verify-levels A-B</c>: plays the mazes at positions A to B of the level list headless, each
/// in a fresh world seeded with <c>--seed</c>, with the bot steering through the real input path and
/// the real physics. Prints one JSON line per maze and then
/// <c>{"verified":n,"won":w,"lost":l}</c>; exits with 0 only when every maze was won.
/// </summary>
public static class VerifyLevels
{
    /// <summary>Game seconds after which a maze that is still open counts as lost.</summary>
    public const float GiveUpSeconds = 240f;

    public static int Run(CommandLine options) => Run(options, Console.Out, Console.Error);

    public static int Run(CommandLine options, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!TryParseRange(options.VerifyLevels, out int first, out int last, out string? problem))
        {
            errors.WriteLine($"tumblewise: {problem}");
            return 2;
        }
        int seed = options.SeedGiven ? options.Seed : 1;
        // The game talks to its host on every level; the desktop host answers, as in a normal run,
        // for these sessions only.
        var before = LevelSession.PrepareWorld;
        LevelSession.PrepareWorld = world =>
        {
            DesktopHost.Install(world, new DesktopHostOptions { Ads = DesktopAdsMode.Watched });
            if (options.Threads is { } threads && world.GetSystem<Engine.Physics.PhysicsSystem>() is { } physics) physics.Threads = threads;
        };
        string dataRoot = Path.Combine(Path.GetTempPath(), "tumblewise-verify-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        int won = 0, lost = 0;
        try
        {
            for (int level = first; level <= last; level++)
            {
                var outcome = Play(level, seed, Path.Combine(dataRoot, level.ToString(CultureInfo.InvariantCulture)));
                if (outcome.Won) won++; else lost++;
                output.WriteLine(Line(level, outcome));
                output.Flush();
            }
        }
        finally
        {
            LevelSession.PrepareWorld = before;
            HostRegistry.Unregister(HostContract.HostClassName);
            try { if (Directory.Exists(dataRoot)) Directory.Delete(dataRoot, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"verified\":{won + lost},\"won\":{won},\"lost\":{lost}}}"));
        return lost == 0 ? 0 : 1;
    }

    /// <summary>"A-B" or a single "N", positions 1 to 138 of the level list.</summary>
    public static bool TryParseRange(string? text, out int first, out int last, out string? problem)
    {
        first = last = 0;
        problem = null;
        int count = GameManager.LevelNames.Count;
        var parts = (text ?? "").Split('-', 2, StringSplitOptions.TrimEntries);
        bool ok = parts.Length >= 1
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first)
            && (parts.Length == 1 ? (last = first) > 0 : int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out last));
        if (!ok || first < 1 || last > count || first > last)
        {
            problem = $"--verify-levels expects A-B with 1 <= A <= B <= {count}, not '{text}'";
            return false;
        }
        return true;
    }

    /// <summary>Plays one level in a world of its own and answers how it ended.</summary>
    public static LevelOutcome Play(int level, int seed, string dataDir, Action<World, MazeBot>? watch = null) =>
        LevelSession.Play(level, seed, dataDir, watch is null ? null : s => watch(s.World, s.Bot), GiveUpSeconds);

    private static string Line(int level, LevelOutcome o)
    {
        var line = new Dictionary<string, object>
        {
            ["level"] = level,
            ["maze"] = o.Maze,
            ["start"] = o.StartCount,
            ["target"] = o.Target,
            ["balls"] = o.Balls,
            ["seconds"] = Math.Round(o.Seconds, 2),
            ["peak"] = o.Peak,
            ["decided"] = o.Decided,
            ["won"] = o.Won,
        };
        return JsonSerializer.Serialize(line);
    }
}
