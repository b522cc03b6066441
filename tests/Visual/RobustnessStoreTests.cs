using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Visual.Tests;

/// <summary>A fact that needs a small file system of its own to fill (root mounts a tmpfs); skipped, saying why, otherwise.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        if (!File.Exists(GameProcess.GameDll)) Skip = "the game is not built in Release (./test.sh builds it)";
        else if (Environment.UserName != "root") Skip = "filling a disk needs a small tmpfs, which only root may mount";
    }
}

/// <summary>The store of the real game process after its files were damaged, and on a disk that fills up.</summary>
[RunsLong]
public abstract class StoreDamageRig : RobustnessRig
{
    private protected StoreDamageRig(Xunit.Abstractions.ITestOutputHelper output) : base(output) { }

    private static string RecordName(string key) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(key)));

    public sealed record StoreDamage(string Name, Action<string> Apply)
    {
        public override string ToString() => Name;
    }

    private static void EditEntries(string prefs, Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(File.ReadAllText(prefs))!.AsObject();
        edit(root["entries"]!.AsObject());
        File.WriteAllText(prefs, root.ToJsonString());
    }

    private static void Rename(JsonObject entries, string from)
    {
        var node = entries[from]!;
        entries.Remove(from);
        entries[(char)(from[0] ^ 1) + from[1..]] = node; // one flipped bit
    }

    private protected static readonly StoreDamage PrefsDeleted = new("prefs.json deleted", File.Delete);
    private protected static readonly StoreDamage PrefsFolder = new("a folder in place of prefs.json", f => { File.Delete(f); Directory.CreateDirectory(f); });
    private protected static readonly StoreDamage PrefsEmpty = new("prefs.json empty", f => File.WriteAllBytes(f, []));
    private protected static readonly StoreDamage PrefsCut = new("prefs.json cut", f => { var b = File.ReadAllBytes(f); File.WriteAllBytes(f, b[..(b.Length * 2 / 3)]); });
    private protected static readonly StoreDamage LevelNameFlipped = new("a flipped bit in the level's name", f => EditEntries(f, e => Rename(e, "CurLevel")));
    private protected static readonly StoreDamage CashNameFlipped = new("a flipped bit in the cash record's name", f => EditEntries(f, e => Rename(e, RecordName("CashCount"))));
    private protected static readonly StoreDamage CashValueChanged = new("one changed character in the cash value", f => EditEntries(f, e =>
    {
        var name = RecordName("CashCount");
        var s = e[name]!["s"]!.GetValue<string>();
        e[name] = new JsonObject { ["s"] = s[..3] + (s[3] == 'A' ? 'B' : 'A') + s[4..] };
    }));

    private protected void StartsWithWhatTheLastGoodCopyHeld(StoreDamage damage)
    {
        // A run that wins levels and cash; its store becomes the last good copy as well.
        using (var play = Game.Start($"--headless --autoplay --frames 6000 --seed 1 --data-dir \"{_dataDir}\""))
        {
            Assert.True(play.Process.WaitForExit(240_000), "the first run did not finish");
            Assert.True(play.Process.ExitCode == 0, play.Stderr.ToString());
        }
        var prefs = Path.Combine(_dataDir, "prefs.json");
        File.Copy(prefs, prefs + ".last-good", overwrite: true);
        var held = Summary(RunShort());
        int level = held.GetProperty("level").GetInt32();
        double cash = held.GetProperty("cash").GetDouble();
        Assert.True(level >= 2 && cash > 0, $"the first run won nothing: {held}");

        damage.Apply(prefs);
        var after = RunShort();
        var summary = Summary(after);
        Assert.Equal(level, summary.GetProperty("level").GetInt32());
        Assert.Equal(cash, summary.GetProperty("cash").GetDouble());
        Assert.True(summary.GetProperty("saved").GetBoolean(), summary.ToString());
        Assert.True(File.Exists(prefs), "prefs.json was not written back");
        // And the run after it finds the same.
        Assert.Equal(level, Summary(RunShort()).GetProperty("level").GetInt32());
    }

    private Game RunShort()
    {
        var game = Game.Start($"--headless --frames 120 --seed 1 --data-dir \"{_dataDir}\"");
        Assert.True(game.Process.WaitForExit(120_000), "a short run did not finish");
        game.Process.WaitForExit(); // the output is complete only then
        Assert.True(game.Process.ExitCode == 0, game.Stderr.ToString());
        game.Dispose();
        return game;
    }
}

/// <summary>
/// A damaged store (prefs.json gone, a folder, empty, cut; a record with a flipped name or a changed
/// value): the game starts with what its last-good copy held. One class a damage, so they run side by side.
/// </summary>
public abstract class StoreDamageCase : StoreDamageRig
{
    private protected StoreDamageCase(Xunit.Abstractions.ITestOutputHelper output) : base(output) { }

    private protected abstract StoreDamage Damage { get; }

    [GameBuiltFact]
    public void A_damaged_store_starts_with_what_its_last_good_copy_held() => StartsWithWhatTheLastGoodCopyHeld(Damage);
}

public sealed class PrefsDeletedTests(Xunit.Abstractions.ITestOutputHelper output) : StoreDamageCase(output)
{
    private protected override StoreDamage Damage => PrefsDeleted;
}

public sealed class PrefsFolderTests(Xunit.Abstractions.ITestOutputHelper output) : StoreDamageCase(output)
{
    private protected override StoreDamage Damage => PrefsFolder;
}

public sealed class PrefsEmptyTests(Xunit.Abstractions.ITestOutputHelper output) : StoreDamageCase(output)
{
    private protected override StoreDamage Damage => PrefsEmpty;
}

public sealed class PrefsCutTests(Xunit.Abstractions.ITestOutputHelper output) : StoreDamageCase(output)
{
    private protected override StoreDamage Damage => PrefsCut;
}

public sealed class LevelNameFlippedTests(Xunit.Abstractions.ITestOutputHelper output) : StoreDamageCase(output)
{
    private protected override StoreDamage Damage => LevelNameFlipped;
}

public sealed class CashNameFlippedTests(Xunit.Abstractions.ITestOutputHelper output) : StoreDamageCase(output)
{
    private protected override StoreDamage Damage => CashNameFlipped;
}

public sealed class CashValueChangedTests(Xunit.Abstractions.ITestOutputHelper output) : StoreDamageCase(output)
{
    private protected override StoreDamage Damage => CashValueChanged;
}

/// <summary>A disk that fills up during play.</summary>
public sealed class RobustnessStoreTests(Xunit.Abstractions.ITestOutputHelper output) : StoreDamageRig(output)
{
    [FullDiskFact]
    public void A_disk_that_fills_during_play_ends_the_run_non_zero_with_the_disk_s_level_and_whole_event_lines()
    {
        Directory.CreateDirectory(_dataDir);
        Mount($"-t tmpfs -o size=2m tmpfs \"{_dataDir}\"");
        try
        {
            // Room for a few levels of events and saves, then none.
            File.WriteAllBytes(Path.Combine(_dataDir, "filler"), new byte[1_850_000]);
            using var game = Game.Start($"--headless --autoplay --frames 40000 --seed 1 --data-dir \"{_dataDir}\"");
            Assert.True(game.Process.WaitForExit(280_000), "the game did not finish its frames");
            var stderr = game.Stderr.ToString();
            Assert.Equal(4, game.Process.ExitCode);
            var summary = Summary(game);
            Assert.False(summary.GetProperty("saved").GetBoolean(), summary.ToString());
            Assert.Equal(StoredLevel(), summary.GetProperty("level").GetInt32());
            Assert.True(summary.GetProperty("level_played").GetInt32() > summary.GetProperty("level").GetInt32(), summary.ToString());
            Assert.Contains("the player is told that progress cannot be saved (DiskFull", stderr);
            Assert.Equal(1, stderr.Split('\n').Count(l => l.Contains("Could not save settings", StringComparison.Ordinal)));

            var events = File.ReadAllBytes(Path.Combine(_dataDir, "events.jsonl"));
            Assert.Equal((byte)'\n', events[^1]);
            foreach (var line in Encoding.UTF8.GetString(events).Split('\n', StringSplitOptions.RemoveEmptyEntries))
                JsonDocument.Parse(line).Dispose();
            Assert.Empty(Directory.GetFiles(_dataDir, "*.tmp"));
        }
        finally
        {
            Mount($"-l \"{_dataDir}\"", "umount");
        }
    }

    private static void Mount(string args, string tool = "mount")
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, UseShellExecute = false })!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{tool} {args}: {err}");
    }
}
