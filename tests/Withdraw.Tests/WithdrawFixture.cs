using System.Text.Json.Nodes;
using Common.GameCore;
using Engine.Config;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Resources;
using Engine.Storage;
using Engine.Time;
using WithdrawComponent;
using EngineResources = Engine.Resources.Resources;

namespace Withdraw.Tests;

/// <summary>
/// A fresh run of the component: its own content folder with tables scrambled by a test key, a
/// settings store in a temporary folder, fresh singletons, a recording app face and a world on a
/// manual clock (so the game's now only moves when a test moves it).
/// </summary>
public sealed class WithdrawFixture : IDisposable
{
    public const string TableKey = "mkqpwnzt";

    private readonly string _dir;

    public WithdrawFixture()
    {
        _dir = Path.Combine(Path.GetTempPath(), "tw-withdraw-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Content);
        AppSettings.Current = new AppSettings(new JsonObject { ["tableKey"] = TableKey });
        Store = new SettingsStore(Path.Combine(_dir, "prefs.json"));
        PlayerPrefs.Store = Store;
        EngineResources.Store = new ResourceStore(Content);
        Log.AddSink(LogLines);
        WriteTable("MessageCfg", "[]");
        ResetSingletons();
        Common.AppFace.AssembleAppFace(AppFace);

        Clock = new ManualClockSource(new DateTime(2026, 3, 9, 10, 0, 0, DateTimeKind.Utc));
        var host = TestHost.Bare(Clock, seed: 11);
        World = host.World;
        Runner = host.Runner;
    }

    public string Content { get; }
    public SettingsStore Store { get; }
    public MemoryLogSink LogLines { get; } = new();
    public RecordingAppFace AppFace { get; } = new();
    public ManualClockSource Clock { get; }
    public World World { get; }
    public HeadlessRunner Runner { get; }

    public WithdrawPrefs Prefs => WithdrawPrefs.Instance;

    /// <summary>Writes a table as the content build does: scrambled, UTF-8, at Data/&lt;name&gt;.</summary>
    public void WriteTable(string name, string json) => TableFiles.Write(Content, name, json, TableKey);

    /// <summary>Cards of money type 2 with the given keys and needs (showType 1).</summary>
    public void Cards(params (int Id, int Need)[] cards) =>
        WriteTable("CardCfg", "[" + string.Join(",", cards.Select(c => $"{{\"id\":{c.Id},\"price\":{c.Need},\"moneyType\":2,\"need\":{c.Need},\"showType\":1}}")) + "]");

    /// <summary>Tasks with the given ids, needs and time limits in seconds.</summary>
    public void Tasks(params (int Id, int Need, int TimeLimit)[] tasks) =>
        WriteTable("TaskCfg", "[" + string.Join(",", tasks.Select(t => $"{{\"id\":{t.Id},\"need\":{t.Need},\"timeLimit\":{t.TimeLimit}}}")) + "]");

    /// <summary>Line stages (descending), each as stage, seconds per step, step bounds.</summary>
    public void Orders(params (int Stage, int Time, int Min, int Max)[] rows) =>
        WriteTable("OrderCfg", "[" + string.Join(",", rows.Select((r, i) =>
            $"{{\"id\":{i + 1},\"stage\":{r.Stage},\"time\":{r.Time},\"deliveryNumMin\":{r.Min},\"deliveryNumMax\":{r.Max}}}")) + "]");

    /// <summary>Stores a task record as if the card had been claimed earlier.</summary>
    public void GiveTask(int card, int task, long start) => Prefs.SaveWithDrawTask(new WithdrawTaskData(card, task, start, 0));

    public void Advance(double seconds) => Clock.Advance(seconds);

    /// <summary>A new process: the component's singletons are gone, the store is read again from disk.</summary>
    public void Restart()
    {
        Store.Save();
        PlayerPrefs.Store = new SettingsStore(Path.Combine(_dir, "prefs.json"));
        WithdrawPrefs.ResetInstance();
        WithdrawController.ResetInstance();
        WithdrawMgr.ResetInstance();
        ConfigMgr.ResetInstance();
    }

    private static void ResetSingletons()
    {
        Singletons.ResetAll();
    }

    public void Dispose()
    {
        World.Dispose();
        ResetSingletons();
        Log.RemoveSink(LogLines);
        EngineResources.Store = null;
        AppSettings.Current = new AppSettings(new JsonObject());
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
