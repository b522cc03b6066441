using Engine.Audio;
using Engine.Config;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Storage;
using Engine.Templates;
using Engine.Time;

namespace Engine.Hosting;

/// <summary>What a host chooses when it brings up a world.</summary>
public sealed class EngineHostOptions
{
    public IClockSource? Clock { get; init; }
    public int Seed { get; init; } = 1;
    public string? DataDirectory { get; init; }
    public string? ContentRoot { get; init; }
    public IInputBackend? Input { get; init; }
    public IAudioBackend? Audio { get; init; }

    /// <summary>Write log lines to the product's log file in the data folder.</summary>
    public bool LogToFile { get; init; } = true;
}

/// <summary>
/// Brings up a world with every platform service wired the same way for the window, the headless
/// runner and tests: settings, the settings store in the data folder, resources and templates from
/// the content folder, and the frame-loop systems (input, physics, tweens, layout, audio, store flush).
/// </summary>
public static class EngineHost
{
    public static World Create(EngineHostOptions options)
    {
        var dataDir = options.DataDirectory ?? DataPaths.DefaultDataDirectory();
        Directory.CreateDirectory(dataDir);
        if (options.LogToFile) FileLogSink.Install(Path.Combine(dataDir, AppIdentity.Current.LogFileName));

        var store = new Resources.ResourceStore(options.ContentRoot);
        Resources.Resources.Store = store;
        UI.SpriteLoader.Register(store);
        Rendering.MaterialLoader.Register(store);
        if (store.Root is null)
            Log.Error("Engine", "no content folder found; build the game first");

        var defaults = store.Root is null ? null : Path.Combine(store.Root, "settings.json");
        AppSettings.Current = AppSettings.Load(defaults, Path.Combine(dataDir, "settings.json"));

        PlayerPrefs.Store = new SettingsStore(Path.Combine(dataDir, "prefs.json"));

        TemplateLibrary.ClearCache();
        TemplateLibrary.TextSource = store.LoadText;
        TemplateReader.ResourceResolver = ResourceBridge.Load;

        var world = new World(new WorldOptions { Clock = options.Clock, Seed = options.Seed, DataDirectory = dataDir });
        world.AddSystem(new InputSystem(options.Input ?? new ManualInputBackend()));
        world.AddSystem(new Physics.PhysicsSystem());
        world.AddSystem(new Tweening.TweenSystem());
        world.AddSystem(new UI.LayoutSystem());
        world.AddSystem(new AudioUpdateSystem(new AudioSystem(options.Audio)));
        world.AddSystem(new StoreFlushSystem());
        return world;
    }

    /// <summary>Ends a world: stores are written, systems disposed.</summary>
    public static void Shutdown(World world)
    {
        try { PlayerPrefs.Save(); }
        catch (Exception e) { Log.Exception("Engine", e, "saving the settings store"); }
        world.Dispose();
    }
}

/// <summary>Advances audio players on unscaled time.</summary>
public sealed class AudioUpdateSystem : WorldSystem
{
    public AudioUpdateSystem(AudioSystem audio) { Audio = audio; }
    public AudioSystem Audio { get; }
    public override int Order => 900;
    public override void LateFrame() => Audio.Update(World.Time.UnscaledDeltaTime);
}

/// <summary>Writes the settings store at the end of any frame that changed it, so progress is never lost.</summary>
public sealed class StoreFlushSystem : WorldSystem
{
    public override int Order => 1000;
    public override void EndFrame() => PlayerPrefs.FlushIfDirty();
    public override void Dispose() => PlayerPrefs.FlushIfDirty();
}
