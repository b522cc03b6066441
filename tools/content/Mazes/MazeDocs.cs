/*
 * Turns the printed lines of a verification run into up to two outputs: C# source for the
 * calibration table, and a Markdown page with one picture per maze. Command checks its arguments
 * first, then ReadResults parses the lines into runs keyed by maze name. Those runs are laid over
 * a copy of the compiled table, and this merged table feeds both CalibrationSource and the targets
 * on the page. The compiled table itself stays as it is, so the content build sees new results
 * after the written source has been compiled.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tumblewise.Content.Mazes;

/// <summary>
/// The "mazes" command of the builder: takes the lines a verification run printed
/// (<c>./tumblewise --headless --verify-levels 1-138 --seed 1</c>), optionally rewrites the
/// calibration table the targets come from, and writes docs/LEVELS.md with a preview per maze.
/// </summary>
public static class MazeDocs
{
    public const string Usage = "usage: Tumblewise.Content mazes --results <verify output> [--calibrate <MazeCalibration.cs>] [--docs <docs folder>]";

    /// <summary>
    /// Exit codes: 2 for a bad argument or a missing results file, 1 when the file has no maze
    /// lines, 0 otherwise. These checks come before the first write, so a rejected call leaves the
    /// table and the docs untouched. File and JSON errors are not caught here and reach the caller.
    /// </summary>
    public static int Command(string[] args)
    {
        string? results = null, calibrate = null, docs = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard makes sure a value follows, so an option that ends the command line
                // falls through to default and is reported as unknown. The value is taken whatever
                // it looks like: in "--results --docs out", results becomes "--docs" and "out" is
                // then rejected. When an option is given twice, the last value wins.
                case "--results" when i + 1 < args.Length: results = args[++i]; break;
                case "--calibrate" when i + 1 < args.Length: calibrate = args[++i]; break;
                case "--docs" when i + 1 < args.Length: docs = args[++i]; break;
                default:
                    Console.Error.WriteLine($"mazes: unknown argument '{args[i]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (results is null || !File.Exists(results))
        {
            Console.Error.WriteLine(results is null ? Usage : $"mazes: no file '{results}'");
            return 2;
        }
        var runs = ReadResults(File.ReadAllLines(results));
        // Stopping here keeps a wrong or empty results file from rewriting the outputs with
        // nothing new in them.
        if (runs.Count == 0)
        {
            Console.Error.WriteLine($"mazes: '{results}' holds no maze lines");
            return 1;
        }
        // Starting from a copy of the compiled results lets a partial run update a few mazes while
        // the others keep their earlier numbers. After a run of levels 1-10, the results of up to
        // ten mazes change and the rest are carried over.
        var table = new Dictionary<string, (int Balls, float Seconds, int Peak)>(MazeCalibration.Results, StringComparer.Ordinal);
        // A lost run replaces the earlier entry just as a won one does, because Won is not looked
        // at.
        foreach (var r in runs.Values) table[r.Maze] = (r.Balls, r.Seconds, r.Peak);
        if (calibrate is not null)
        {
            File.WriteAllText(calibrate, CalibrationSource(table));
            Console.WriteLine($"mazes: {table.Count} results in {calibrate}; build the content again for the new targets");
        }
        if (docs is not null)
        {
            var designs = MazeCurve.All();
            // Targets come from the merged table, not from MazeCalibration.Results as in
            // MazeTargets.Calibrated, so the page can show the new targets before the content is
            // rebuilt. This must happen before LevelsPage, which reads d.Target.
            foreach (var d in designs) d.Target = MazeTargets.For(d, table);
            // Creates the docs folder as well when it is missing and does nothing when both exist.
            // The writes below need it, since they do not create folders.
            Directory.CreateDirectory(Path.Combine(docs, "levels"));
            foreach (var d in designs) File.WriteAllBytes(Path.Combine(docs, "levels", PreviewName(d.Name)), MazePreview.Png(d));
            // The page gets this run's results rather than the merged table. A maze the run did
            // not cover shows dashes for the bot, while its target may still rest on an earlier
            // result.
            File.WriteAllText(Path.Combine(docs, "LEVELS.md"), LevelsPage(designs, runs));
            Console.WriteLine($"mazes: {Path.Combine(docs, "LEVELS.md")} and {designs.Count} previews written");
        }
        return 0;
    }

    /// <summary>
    /// What one maze line of the run says. Target is the value the run reported, which can differ
    /// from the one the page prints, as that is worked out again from the merged table.
    /// </summary>
    public sealed record Run(int Level, string Maze, int Start, int Target, int Balls, float Seconds, int Peak, bool Won);

    /// <summary>
    /// Maze names are compared ordinally, so case matters, and a later line for the same maze
    /// replaces the earlier one.
    /// </summary>
    public static Dictionary<string, Run> ReadResults(IEnumerable<string> lines)
    {
        var runs = new Dictionary<string, Run>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            // Output that is not a JSON object, such as log text, is passed over. A line that does
            // start with a brace must be complete JSON on its own, or Parse throws.
            if (!line.TrimStart().StartsWith('{')) continue;
            // The document is disposed after each line. That is fine for the Run, because
            // GetString and the number getters return values that do not depend on it.
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            // Objects without a "maze" property are skipped. Once it is present the other seven
            // are required, and GetProperty throws if one is missing.
            if (!o.TryGetProperty("maze", out var maze)) continue;
            runs[maze.GetString()!] = new Run(o.GetProperty("level").GetInt32(), maze.GetString()!, o.GetProperty("start").GetInt32(),
                o.GetProperty("target").GetInt32(), o.GetProperty("balls").GetInt32(), o.GetProperty("seconds").GetSingle(),
                o.GetProperty("peak").GetInt32(), o.GetProperty("won").GetBoolean());
        }
        return runs;
    }

    /// <summary>
    /// The page's image links and the written files both get their name here, so they agree. A
    /// space would break the Markdown link, hence "Some Maze" becomes "Some-Maze.png". Two names
    /// that differ just in space against hyphen would share a picture.
    /// </summary>
    public static string PreviewName(string maze) => maze.Replace(' ', '-') + ".png";

    /// <summary>
    /// Builds the complete source of the MazeCalibration class. The namespace, the class name,
    /// Results and its tuple type must match what this class, MazeTargets and MazeTemplateWriter
    /// use, or the content project no longer compiles.
    /// </summary>
    public static string CalibrationSource(IReadOnlyDictionary<string, (int Balls, float Seconds, int Peak)> table)
    {
        var sb = new StringBuilder();
        sb.AppendLine("namespace Tumblewise.Content.Mazes;");
        sb.AppendLine();
        sb.AppendLine("/// <summary>");
        sb.AppendLine("/// What the bot achieved in each maze with seed 1 (balls in the bottle when the level was decided,");
        sb.AppendLine("/// game seconds to the decision, most live balls at once). Written by the \"mazes\" command of the");
        sb.AppendLine("/// builder from a verification run; the targets are derived from it.");
        sb.AppendLine("/// </summary>");
        sb.AppendLine("public static class MazeCalibration");
        sb.AppendLine("{");
        sb.AppendLine("    public static readonly IReadOnlyDictionary<string, (int Balls, float Seconds, int Peak)> Results =");
        sb.AppendLine("        new Dictionary<string, (int, float, int)>(StringComparer.Ordinal)");
        sb.AppendLine("        {");
        // Going through the catalogue instead of the table gives a fixed order, so a new
        // calibration changes just the lines whose numbers moved. Table entries whose name is no
        // longer in the catalogue are dropped.
        foreach (var name in MazeCatalog.Names)
        {
            // A maze without a result gets no entry, and MazeTargets.For then falls back to 0.8 of
            // the expected count.
            if (!table.TryGetValue(name, out var r)) continue;
            // The invariant culture keeps the decimal point: 12.5 seconds becomes "12.50f", where
            // a decimal comma would split the tuple. The name goes into the string literal
            // unescaped, so it must not contain quotes or backslashes.
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"            [\"{name}\"] = ({r.Balls}, {r.Seconds:0.00}f, {r.Peak}),"));
        }
        sb.AppendLine("        };");
        sb.AppendLine("}");
        return sb.ToString();
    }

    /// <summary>
    /// Builds the whole page in memory: fixed prose, then one table row per design in the order
    /// given. Apart from the few values taken from MazeCurve, the numbers in the prose are typed
    /// in, so a change to the generator's rules has to be repeated here by hand.
    /// </summary>
    private static string LevelsPage(IReadOnlyList<MazeDesign> designs, Dictionary<string, Run> runs)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Levels");
        sb.AppendLine();
        sb.AppendLine("The 138 mazes are made by the maze generator in `tools/content/Mazes` as part of the content build:");
        sb.AppendLine("each is written to the build output as the template `MazePrefab/<name>` and its solution as");
        sb.AppendLine("`MazePlans/<name>` (what the bot follows). Nothing generated is committed except this page, its");
        sb.AppendLine("previews and the calibration table; the same sources always give the same mazes.");
        sb.AppendLine();
        sb.AppendLine("## The curve");
        sb.AppendLine();
        sb.AppendLine("- Mazes 1 to 17 teach one idea each: turning, one multiplier, two in a row, subtraction, division,");
        sb.AppendLine("  a chain lock, a sink to avoid; then they start to combine them and bring in the square, zig-zag,");
        sb.AppendLine("  spiral, hexagonal, branching and octagonal shapes.");
        sb.AppendLine("- From 18 on, mazes are drawn from a generator seeded by the maze's name. Their gates, choices and");
        sb.AppendLine("  the balls they bring grow with the position, and the shapes cycle (round, zig-zag, square, spiral,");
        sb.AppendLine("  branching, octagon, round, hexagon, spiral, zig-zag).");
        sb.AppendLine("- Most multiplying happens in the exit: those balls fall straight out to the bottle, so no maze holds");
        // FloodFrom is the first flood maze, so the range before it ends at FloodFrom - 1. The
        // culture argument applies to the interpolated numbers.
        sb.AppendLine(CultureInfo.InvariantCulture, $"  more balls than a channel can pass. Up to maze {MazeCurve.FloodFrom - 1} a maze brings at most {MazeCurve.MaxBalls}; from maze {MazeCurve.FloodFrom}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"  on the mazes flood: they aim at up to 650 balls by maze {MazeCurve.LastThird - 1}, at 760 to 880 in the last third (a");
        sb.AppendLine("  clump that reaches the exit in two waves is decided after the first, with about half of them),");
        sb.AppendLine(CultureInfo.InvariantCulture, $"  and the last, a spiral, at {MazeCurve.FloodBalls}. The exit of a flood maze multiplies by up to 24; a spiral's last");
        sb.AppendLine("  channel is closed a little past its exit, where it would narrow to nothing and a crowd wedge balls.");
        sb.AppendLine("  Balls that come to rest in the bottle join its settled heap and leave the physics,");
        sb.AppendLine("  so the bottle holds any count (its heap is drawn smaller when it would not fit).");
        sb.AppendLine("- Sinks sit only in channels the balls pass before any multiplier. The balls of a ring maze always");
        sb.AppendLine("  gather at the lowest point of their channel and cannot climb back towards the centre, so a");
        sb.AppendLine("  multiplied ball never reaches a sink (a sunk multiplied ball would keep the level from being");
        sb.AppendLine("  decided).");
        sb.AppendLine("- One chain lock at most per maze: a lock renames the balls it counts, and the balls inside it when");
        sb.AppendLine("  it opens keep that name, so a second lock would never count them.");
        sb.AppendLine("- Gaps of square, hexagonal and octagonal walls sit at corners (a corner at the bottom is the lowest");
        sb.AppendLine("  point, so balls never rest on a flat side beside the gap); gates keep 45 degrees (60 in the start");
        sb.AppendLine("  chamber) from where the balls come in and from the gaps, where the clump waits.");
        sb.AppendLine("- Every generated maze passes the builder's checks before it is written: an exit, a way through,");
        sb.AppendLine("  nothing where the start balls appear, everything inside the touch area.");
        sb.AppendLine("- The target is a share of what the bot brought to the bottle (0.6 for the first mazes, rising to");
        sb.AppendLine("  0.9 for the last): the careful way wins with room to spare, while the careless way (always the");
        sb.AppendLine("  shortest turn, or in a zig-zag the worse side) mostly brings far fewer, see the last column, and");
        sb.AppendLine("  a start ball that reaches the bottle before any multiplied ball decides the level at once.");
        sb.AppendLine();
        sb.AppendLine("## Regenerating");
        sb.AppendLine();
        sb.AppendLine("```sh");
        sb.AppendLine("./tumblewise --headless --verify-levels 1-138 --seed 1 > verify.jsonl     # the bot plays every maze");
        sb.AppendLine("dotnet tools/content/bin/Debug/net10.0/Tumblewise.Content.dll mazes --results verify.jsonl \\");
        sb.AppendLine("    --calibrate tools/content/Mazes/MazeCalibration.cs --docs docs          # targets, this page, previews");
        sb.AppendLine("./tumblewise --headless --verify-levels 1-138 --seed 1                    # rebuilt with the new targets: all won");
        sb.AppendLine("```");
        sb.AppendLine();
        sb.AppendLine("The bot plays each maze in a fresh world through pointer drags on the maze (the game's own");
        sb.AppendLine("steering rule) and the real physics. It follows the maze's plan: turn to an angle, wait until no");
        sb.AppendLine("ball is left in the part of the maze the plan names (or a lock has opened), rock the maze a little");
        sb.AppendLine("when the balls are slow, and at the end turn a few more times for stragglers. Its balls do not");
        sb.AppendLine("depend on the target, so calibrating twice gives the same table; a change of the physics can move");
        sb.AppendLine("them, so calibrate again after one.");
        sb.AppendLine();
        sb.AppendLine("## The mazes");
        sb.AppendLine();
        sb.AppendLine("Bot: balls in the bottle when the level was decided, game seconds to the decision, most live");
        sb.AppendLine("balls at once (seed 1). Careless: what the careless way brings by the gate arithmetic.");
        sb.AppendLine();
        // The header, the separator line and the rows below each have eleven columns. Adding or
        // moving one means changing all three.
        sb.AppendLine("| # | Maze | Preview | Shape | Idea / the careful way | Start | Target | Bot | Seconds | Peak | Careless |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var d in designs)
        {
            // When the maze was not in this run, r stays null and the three bot columns show a
            // dash instead of a zero, which would read as a result.
            runs.TryGetValue(d.Name, out var r);
            string bot = r is null ? "–" : r.Balls.ToString(CultureInfo.InvariantCulture);
            string secs = r is null ? "–" : r.Seconds.ToString("0.0", CultureInfo.InvariantCulture);
            string peak = r is null ? "–" : r.Peak.ToString(CultureInfo.InvariantCulture);
            // Position 17 is the end of the teaching mazes named in the prose above, and these
            // show their lesson with the route in brackets. Later mazes show the route alone.
            string idea = d.Position <= 17 ? d.Lesson + " (" + d.Route + ")" : d.Route;
            // A bare "|" would end the table cell, so it is escaped in the idea text. Name and
            // shape are written as they are and must not contain one.
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {d.Position} | {d.Name} | ![{d.Name}](levels/{PreviewName(d.Name)}) | {d.Shape} | {idea.Replace("|", "\\|")} | {d.StartCount} | {d.Target} | {bot} | {secs} | {peak} | {d.Careless} |"));
        }
        return sb.ToString();
    }
}
