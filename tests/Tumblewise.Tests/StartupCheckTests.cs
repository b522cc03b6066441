using System.Globalization;
using Common.GameCore;
using Engine.Config;
using Engine.Resources;
using Engine.UI;

namespace Tumblewise.Tests;

/// <summary>What stops a start-up is found and named, and the player is told in the device language.</summary>
public sealed class StartupCheckTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tw-check-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private static string BuiltContent => ResourceStore.FindDefaultRoot() ?? throw new InvalidOperationException("the content is not built");

    private static string BuiltKey => AppSettings.Load(Path.Combine(BuiltContent, "settings.json"), null).GetString(ConfigMgr.TableKeySetting)!;

    private string CopyContent()
    {
        var to = Path.Combine(_root, "content");
        foreach (var dir in Directory.GetDirectories(BuiltContent, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(BuiltContent, dir)));
        foreach (var file in Directory.GetFiles(BuiltContent, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(BuiltContent, file)));
        return to;
    }

    /// <summary>Rewrites a table with the same length, so the manifest's sizes still agree.</summary>
    private static void Rewrite(string root, string table, Func<string, string> change)
    {
        var path = Path.Combine(root, "Data", table);
        var plain = ConfigMgr.Unscramble(File.ReadAllText(path), BuiltKey);
        var changed = change(plain);
        File.WriteAllText(path, ConfigMgr.Unscramble(changed, BuiltKey));
    }

    private static string ReplaceFirst(string text, string what, string with)
    {
        int at = text.IndexOf(what, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{what}' is not in the table");
        return text[..at] + with + text[(at + what.Length)..];
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "nothing", "" },
        { "no content", "no built content found" },
        { "wrong table key", "the table key (setting tableKey) does not read the built tables" },
        { "damaged server rows", "the table ServerPrefixCfg is damaged" },
        { "missing server row", "the table ServerPrefixCfg is damaged (no server row 3)" },
        { "mistyped server row", "the table ServerPrefixCfg is damaged (row 0: prefix is not text)" },
        { "truncated table", "the built content file Data/MainRewardCfg is damaged" },
        { "no view folder", "the built content lacks UI/" },
        { "unreadable manifest", "manifest.json is unreadable" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_start_up_that_cannot_go_on_is_named_in_one_line(string damage, string expected)
    {
        string? root = damage == "no content" ? Path.Combine(_root, "absent") : CopyContent();
        string key = BuiltKey;
        switch (damage)
        {
            case "wrong table key": key = "not the key the tables were built with"; break;
            case "damaged server rows": Rewrite(root, "ServerPrefixCfg", t => "{" + t[1..]); break;
            case "missing server row": Rewrite(root, "ServerPrefixCfg", t => t.Replace("\"key\": 3", "\"key\": 9").Replace("\"key\":3", "\"key\":9")); break;
            case "mistyped server row": Rewrite(root, "ServerPrefixCfg", t => ReplaceFirst(t, "\"prefix\": \"\"", "\"prefix\": 12")); break;
            case "truncated table":
                var table = Path.Combine(root, "Data", "MainRewardCfg");
                File.WriteAllBytes(table, File.ReadAllBytes(table)[..10]);
                break;
            case "no view folder": Directory.Delete(Path.Combine(root, "UI"), true); break;
            case "unreadable manifest": File.WriteAllText(Path.Combine(root, "manifest.json"), "{\"files\": [ {\"pa"); break;
        }

        var problem = StartupCheck.FindProblem(root, key);

        if (expected.Length == 0) Assert.Null(problem);
        else
        {
            Assert.NotNull(problem);
            Assert.Contains(expected, problem);
            Assert.DoesNotContain('\n', problem);
        }
    }

    [Fact]
    public void The_player_reads_the_failure_in_the_device_language()
    {
        var before = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("de-DE");
            using var w = new StartupWorld();
            string? told = null;
            StartupFailure.Reported += p => told = p;

            StartupFailure.Report("the table X is damaged");
            w.Frames(2);

            Assert.Equal("the table X is damaged", told);
            var screen = w.World.Scenes.AllRoots().Single(r => r.Name == "StartupFailure");
            var texts = screen.GetComponentsInChildren<Text>().Select(t => t.Value).ToArray();
            Assert.Contains("Das Spiel kann nicht starten", texts);
            Assert.Contains(texts, t => t.StartsWith("Einige Dateien", StringComparison.Ordinal));
            Assert.Contains("Problem: the table X is damaged", texts);
            Assert.True(w.Logged(Engine.Diagnostics.LogLevel.Error, "the game cannot start: the table X is damaged"));
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
        }
    }
}
