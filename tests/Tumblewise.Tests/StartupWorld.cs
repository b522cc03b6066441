using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Common.GameCore;
using Engine.Config;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Time;
using NetLayer;
using Tumblewise.Backend;
using Tumblewise.Platform;
using Tumblewise.UI;

namespace Tumblewise.Tests;

/// <summary>
/// A fresh start of the whole game headless: the built content, a data folder of its own (or a
/// given one, for a second start of the same installation), a manual clock that starts at the real
/// time (the back-end checks request timestamps), the scripted host, the three scenes registered
/// and every singleton fresh before and after. The back-end is the real one, in-process; tests
/// that want it down point the server rows at a closed port.
/// </summary>
public sealed class StartupWorld : IDisposable
{
    private readonly bool _ownsDataDir;

    public StartupWorld(string? dataDir = null, DateTime? clockStart = null, string? serverUrl = null)
    {
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "tw-start-" + Guid.NewGuid().ToString("N"));
        TestSingletons.ResetAll(clearStore: true);
        Screen.SetSize(540, 960);
        Log.AddSink(Logs);
        Clock = new ManualClockSource(clockStart ?? DateTime.UtcNow);
        var host = TestHost.Hosted(Clock, DataDir, seed: 7);
        Input = host.Input;
        World = host.World;
        if (serverUrl is not null) ServerPrefixCfg.OverridePrefix(AppSettings.Current, serverUrl);
        Runner = host.Runner;
        Driver = host.Driver;
        Host = new ScriptedHost { World = World }.Install();
        StartupScenes.Register(World);
    }

    public string DataDir { get; }
    public World World { get; }
    public ManualClockSource Clock { get; }
    public ManualInputBackend Input { get; }
    public HeadlessRunner Runner { get; }
    public InputDriver Driver { get; }
    public ScriptedHost Host { get; }
    public MemoryLogSink Logs { get; } = new();

    public UILoading Loading => UIMgr.GetView<UILoading>();

    public string Scene => World.Scenes.ActiveScene.Name;

    /// <summary>A level is running in "Game".</summary>
    public bool InGame => Scene == GameScene.Name && GameManager.instance is { } gm && EngineObject.IsAlive(gm);

    /// <summary>Game seconds since the world started.</summary>
    public double GameSeconds => World.Time.RealtimeSinceStartup;

    /// <summary>Enters the start-up scene, as the executable does.</summary>
    public void Start() => World.Scenes.LoadSceneNow(StartupScenes.InitScene);

    /// <summary>The names of the attribution events sent, in order.</summary>
    public List<string> Attribution => Host.CallsTo("UploadAfEvent").Select(c => (string)c.Args[0]!).ToList();

    /// <summary>The analytics events sent with that operation code (arguments in host order: code, object, entrance, tab, remark).</summary>
    public List<IReadOnlyList<object?>> Analytics(string operationCode) =>
        Host.CallsTo("Upload103Bridge").Where(c => (string?)c.Args[0] == operationCode).Select(c => c.Args).ToList();

    /// <summary>Sends the host's two start-up notices once the game has said it is entering.</summary>
    public void NotifyOnEnter(int? buyChannel, int? openAds)
    {
        if (!Runner.Until(() => Host.CountOf("EnterGameBridge") > 0, 60)) throw new InvalidOperationException("the game never entered");
        if (buyChannel is { } b) Host.Notify("NotifyBuyChannel", b);
        if (openAds is { } o) Host.Notify("NotifyOpenAdsShow", o);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds or <paramref name="realSeconds"/> of wall
    /// time pass. Back-end answers come in wall time, so game time runs at most
    /// <see cref="MaxSpeedUp"/> times faster than the wall clock.
    /// </summary>
    public bool Until(Func<bool> condition, double realSeconds = 60, Action? everyFrame = null)
    {
        var watch = Stopwatch.StartNew();
        double gameStart = Clock.Seconds;
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds) return false;
            Runner.Frame();
            everyFrame?.Invoke();
            double ahead = (Clock.Seconds - gameStart) / MaxSpeedUp - watch.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        return true;
    }

    public const double MaxSpeedUp = 8;

    public void Frames(int n = 1) => Runner.Frames(n);

    public void Seconds(float s) => Runner.Seconds(s);

    public bool Logged(LogLevel level, string text) => Logs.Lines.Any(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Starts the real back-end with the keys of the shipped settings, at <paramref name="url"/> or any free loopback port.</summary>
    public static Task<RunningBackend> StartBackendAsync(string? url = null)
    {
        // The shipped settings' keys: the game signs with them and the back-end checks them.
        var root = Engine.Resources.ResourceStore.FindDefaultRoot() ?? throw new InvalidOperationException("no built content");
        var ab = new ServerPrefixCfg { key = 3 };
        ab.ApplySettings(AppSettings.Load(Path.Combine(root, "settings.json"), null));
        var options = new BackendOptions { ApiKey = ab.apiKey, ApiSecret = ab.apiSecret, DesKey = ab.desKey };
        return url is null ? BackendHost.StartAsync(options) : BackendHost.StartAsync(options, url);
    }

    /// <summary>A loopback address where nothing listens.</summary>
    public static string ClosedAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}";
    }

    public void Dispose()
    {
        EngineHost.Shutdown(World);
        Log.RemoveSink(Logs);
        TestSingletons.ResetAll(clearStore: true);
        if (_ownsDataDir) Delete(DataDir);
    }

    public static void Delete(string dir) => TestSingletons.DeleteFolder(dir);

}
