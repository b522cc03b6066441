using System.Diagnostics;
using System.Text.Json;
using Engine.Core;
using Tumblewise.Bot;

namespace Tumblewise.Desktop;

/// <summary>
/// The game as a player starts it: the start-up scene, "Splash" with the loading view (which talks
/// to the back-end), then "Game" level after level. --level sets the stored level first; --autoplay
/// lets the bot play.
/// </summary>
public sealed class GameApp : IDesktopApp
{
    private int _won;
    private int _lastLevel;

    public bool NeedsBackend => true;

    /// <summary>Exit code of a run whose progress could not be saved at its end.</summary>
    public const int NotSavedExitCode = 4;

    private int _exitCode;

    /// <summary>1 when the start-up failed; <see cref="NotSavedExitCode"/> when the store's last save failed.</summary>
    public int ExitCode => _exitCode != 0 ? _exitCode : Engine.Storage.PlayerPrefs.Store.SaveFailure is null ? 0 : NotSavedExitCode;

    /// <summary>
    /// What stops the game from starting, found before anything else runs (the back-end, the store),
    /// so that a headless run says it in one line and nothing else; null when it can start.
    /// </summary>
    public static string? ProblemBeforeStart(string dataDir)
    {
        var root = Engine.Resources.ResourceStore.FindDefaultRoot();
        if (root is null || !Directory.Exists(root)) return StartupCheck.FindProblem(null, null);
        var settings = Engine.Config.AppSettings.Load(Path.Combine(root, "settings.json"), Path.Combine(dataDir, "settings.json"));
        return StartupCheck.FindProblem(root, settings.GetString(Common.GameCore.ConfigMgr.TableKeySetting));
    }

    public void Start(World world, CommandLine options)
    {
        StartupFailure.Reset();
        // The failure's one line is already on the terminal (the log's warnings go there); a
        // headless run then ends, a window stays open on the message.
        StartupFailure.Reported += _ =>
        {
            _exitCode = 1;
            if (options.Headless) world.RequestQuit();
        };
        StartupScenes.Register(world);
        CrashNotice.Attach(world);
        if (options.Level is { } level)
        {
            var prefs = GamePrefs.Instance;
            prefs.CurLevel = level;
            // A chosen level plays its own maze, not one drawn earlier.
            prefs.LastGameLevel = "";
        }
        SplashMgr.FixedSeed = options.SeedGiven ? options.Seed : null;
        if (options.Autoplay)
        {
            var ads = options.Ads ?? DesktopAdsMode.Watched;
            AutoplayBot.Attach(world, watchesVideos: ads == DesktopAdsMode.Watched);
        }
        if (options.Headless) world.AddSystem(new StartupPace());
        DevPanels.Attach(options.Dev);
        if (options.SoakChild) world.AddSystem(new SoakReporter());

        // Each load of "Game" after a raised stored level is a won level (the level moves on only after a win).
        _lastLevel = GamePrefs.Instance.CurLevel;
        world.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name != GameScene.Name) return;
            int now = GamePrefs.Instance.CurLevel;
            if (now > _lastLevel) _won += now - _lastLevel;
            _lastLevel = now;
        };
        world.Scenes.LoadSceneNow(StartupScenes.InitScene);
    }

    public string Summary(World world, int frames)
    {
        if (StartupFailure.Problem is { } problem)
            return JsonSerializer.Serialize(new Dictionary<string, object?> { ["scene"] = world.Scenes.ActiveScene.Name, ["error"] = problem, ["frames"] = frames });
        var gm = GameManager.instance;
        var bottle = FillTriger.instance;
        var prefs = GamePrefs.Instance;
        // The stored level and cash are what the disk holds: after a failed save, not what was played.
        var store = Engine.Storage.PlayerPrefs.Store;
        store.FlushIfDirty();
        bool saved = store.SaveFailure is null && !store.IsDirty;
        var line = new Dictionary<string, object?>
        {
            ["scene"] = world.Scenes.ActiveScene.Name,
            ["level"] = saved ? prefs.CurLevel : store.GetSavedInt("CurLevel", 1),
            // As stored (the shortest text that reads back the same real): a balance off the cent would show.
            ["cash"] = saved ? prefs.CashCount : Common.GameCore.CommonPrefsMgr.Instance.GetSavedFloat("CashCount", 0f),
            ["saved"] = saved,
            ["won"] = _won,
            ["maze"] = gm?.Maze?.Name,
            ["balls"] = gm?.count ?? 0,
            ["in_bottle"] = bottle is { isInit: true } ? bottle.curCount : 0,
            ["target"] = bottle?.targetCount ?? 0,
            ["decided"] = bottle?.isFilReach ?? false,
            ["frames"] = frames,
            ["seed"] = world.Seed,
        };
        if (!saved) line["level_played"] = prefs.CurLevel;
        foreach (var part in SummaryParts.All) part.AddTo(line);
        return JsonSerializer.Serialize(line);
    }

    /// <summary>
    /// Headless frames run as fast as they can, but the back-end answers in wall time: until the
    /// first level starts, game time may run at most <see cref="MaxSpeedUp"/> times faster than the
    /// wall clock, so the loading view sees the network answers about when a player would.
    /// </summary>
    private sealed class StartupPace : WorldSystem
    {
        private const double MaxSpeedUp = 4;
        private readonly Stopwatch _wall = Stopwatch.StartNew();
        private double _gameStart = double.NaN;
        private bool _done;

        public override int Order => 2000;

        public override void EndFrame()
        {
            if (_done) return;
            if (World.Scenes.ActiveScene.Name == GameScene.Name)
            {
                _done = true;
                return;
            }
            double game = World.Time.RealtimeSinceStartup;
            if (double.IsNaN(_gameStart)) _gameStart = game;
            double ahead = (game - _gameStart) / MaxSpeedUp - _wall.Elapsed.TotalSeconds;
#pragma warning disable RS0030 // headless start-up waits for the wall-clock back-end on purpose, a tenth of a second at most
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ahead, 0.1)));
#pragma warning restore RS0030
        }
    }
}
