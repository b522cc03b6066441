using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Time;
using Tumblewise.Platform;

namespace Tumblewise.Tests;

/// <summary>
/// A headless game world for the app's tests: the built content, a data folder of its own, a manual
/// clock advanced a frame at a time, scripted input through the real input system, a captured log,
/// and fresh singletons before and after.
/// </summary>
public sealed class AppWorld : IDisposable
{
    public static readonly DateTime Start = new(2024, 5, 1, 9, 30, 0, DateTimeKind.Utc);

    public AppWorld()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "tw-app-" + Guid.NewGuid().ToString("N"));
        ResetSingletons();
        Screen.SetSize(540, 960);
        Log.AddSink(Logs);
        Clock = new ManualClockSource(Start);
        var host = TestHost.Hosted(Clock, DataDir, seed: 7);
        Input = host.Input;
        World = host.World;
        Runner = host.Runner;
        Driver = host.Driver;
    }

    public string DataDir { get; }
    public World World { get; }
    public ManualClockSource Clock { get; }
    public ManualInputBackend Input { get; }
    public HeadlessRunner Runner { get; }
    public InputDriver Driver { get; }
    public MemoryLogSink Logs { get; } = new();

    /// <summary>A scripted host registered as the application's host.</summary>
    public ScriptedHost InstallScriptedHost() => new ScriptedHost { World = World }.Install();

    public void Frames(int n = 1) => Runner.Frames(n);

    public void Seconds(float s) => Runner.Seconds(s);

    /// <summary>Clicks the active object at a path through the real input path.</summary>
    public void Click(string path) => Driver.Click(path);

    /// <summary>Registers an empty scene and makes it the active one.</summary>
    public void EnterScene(string name)
    {
        if (!World.Scenes.IsRegistered(name)) World.Scenes.Register(name, _ => { });
        World.Scenes.LoadScene(name);
        if (!Runner.Until(() => World.Scenes.ActiveScene.Name == name, 120)) throw new InvalidOperationException($"scene {name} did not load");
    }

    public bool Logged(LogLevel level, string text) => Logs.Lines.Any(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        EngineHost.Shutdown(World);
        Log.RemoveSink(Logs);
        ResetSingletons();
        TestSingletons.DeleteFolder(DataDir);
    }

    private static void ResetSingletons()
    {
        TestSingletons.ResetAll();
    }
}
