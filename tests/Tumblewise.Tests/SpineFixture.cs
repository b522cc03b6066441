using System.Text.Json.Nodes;
using Engine.Config;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Resources;
using Engine.Storage;
using Engine.Time;
using EngineResources = Engine.Resources.Resources;

namespace Tumblewise.Tests;

/// <summary>
/// A fresh run for the reward tables, AB switches and texts: a content folder of its own whose
/// tables are scrambled the way the content build scrambles them (from the readable sources, or
/// written by the test), a settings store in a temporary folder, fresh singletons, a captured log
/// and a world on a manual clock.
/// </summary>
public sealed class SpineFixture : IDisposable
{
    public const string TableKey = "qhvzrkme";

    private readonly string _dir;

    public SpineFixture(params string[] shippedTables)
    {
        _dir = Path.Combine(Path.GetTempPath(), "tw-spine-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Content);
        AppSettings.Current = new AppSettings(new JsonObject
        {
            ["tableKey"] = TableKey,
            ["prefs"] = new JsonObject { ["key"] = "k7Qe2WvT9xLm4Pz8Rb1Nc6Yh3Jd5Gs0A", ["iv"] = "AAECAwQFBgcICQoLDA0ODw==" },
        });
        PlayerPrefs.Store = new SettingsStore(Path.Combine(_dir, "prefs.json"));
        EngineResources.Store = new ResourceStore(Content);
        Log.AddSink(Logs);
        foreach (var table in shippedTables) Ship(table);
        if (!shippedTables.Contains("MessageCfg")) WriteTable("MessageCfg", "[]");
        ResetSingletons();

        Clock = new ManualClockSource(new DateTime(2026, 3, 9, 10, 0, 0, DateTimeKind.Utc));
        var host = TestHost.Bare(Clock, seed: 5);
        World = host.World;
        Runner = host.Runner;
    }

    public string Content { get; }
    public MemoryLogSink Logs { get; } = new();
    public ManualClockSource Clock { get; }
    public World World { get; }
    public HeadlessRunner Runner { get; }

    /// <summary>The repository's readable tables (content/tables).</summary>
    public static string SourceTables
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "content", "tables"))) dir = dir.Parent;
            return dir is null
                ? throw new InvalidOperationException("no content/tables above the test folder")
                : Path.Combine(dir.FullName, "content", "tables");
        }
    }

    public static string RepositoryRoot => Path.GetFullPath(Path.Combine(SourceTables, "..", ".."));

    /// <summary>Writes a resource as the content build does: scrambled with the table key, stored as UTF-8 at Data/&lt;name&gt;.</summary>
    public void WriteTable(string name, string json) => TableFiles.Write(Content, name, json, TableKey);

    /// <summary>The shipped table of that name, from its readable source.</summary>
    public void Ship(string name) => WriteTable(name, File.ReadAllText(Path.Combine(SourceTables, name + ".json")));

    public bool Logged(LogLevel level, string text) =>
        Logs.Lines.Any(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));

    public bool LoggedErrors => Logs.Lines.Any(l => l.Level >= LogLevel.Error);

    /// <summary>What the AB-test centre answered for <paramref name="id"/> during loading.</summary>
    public static void Fetched(int id, string cfgs) => ServerMgr.Instance.abWebApi.abTestDict[id] = cfgs;

    private static void ResetSingletons()
    {
        TestSingletons.ResetAll();
    }

    public void Dispose()
    {
        World.Dispose();
        ResetSingletons();
        Log.RemoveSink(Logs);
        EngineResources.Store = null;
        AppSettings.Current = new AppSettings(new JsonObject());
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
