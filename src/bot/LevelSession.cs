using Common.GameCore;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;
using Engine.Templates;
using Engine.Time;

namespace Tumblewise.Bot;

/// <summary>
/// One level played headless by the bot in a world of its own: a manual clock advanced a frame at a
/// time, input through the real input system, the stored level set to the one asked for, and its own
/// data folder. The verifier, the benchmark and the tests use it.
/// </summary>
public sealed class LevelSession : IDisposable
{
    private static readonly DateTime ClockStart = new(2024, 5, 1, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>Run on every session's world before its level loads (the desktop installs its host here).</summary>
    public static Action<World>? PrepareWorld { get => s_prepareWorld.Value; set => s_prepareWorld.Value = value; }
    private static readonly WorldLocal<Action<World>?> s_prepareWorld = new();

    private LevelSession(int level, int seed, string dataDir, float giveUpSeconds, bool careless)
    {
        ResetSingletons();
        Directory.CreateDirectory(dataDir);
        Screen.SetSize(540, 960);
        Clock = new ManualClockSource(ClockStart);
        World = EngineHost.Create(new EngineHostOptions { Clock = Clock, Seed = seed, DataDirectory = dataDir, Input = new ManualInputBackend(), LogToFile = false });
        GameScene.Register(World);
        PrepareWorld?.Invoke(World);
        var prefs = GamePrefs.Instance;
        prefs.CurLevel = level;
        prefs.LastGameLevel = "";
        Bot = AutoplayBot.Attach(World, clickThroughDialogs: false, careless);
        Bot.Decided += o => Outcome ??= o;
        GiveUpFrames = (int)((giveUpSeconds + 1f) * 60f);
        World.Scenes.LoadSceneNow(GameScene.Name);
        Runner = new HeadlessRunner(World, Clock);
        Level = level;
    }

    public int Level { get; }
    public World World { get; }
    public ManualClockSource Clock { get; }
    public HeadlessRunner Runner { get; }
    public MazeBot Bot { get; }
    public int GiveUpFrames { get; }

    /// <summary>Set in the frame the level is decided (or given up).</summary>
    public LevelOutcome? Outcome { get; private set; }

    public static LevelSession Start(int level, int seed, string dataDir, float giveUpSeconds = 240f, bool careless = false) =>
        new(level, seed, dataDir, giveUpSeconds, careless);

    /// <summary>Runs one frame; false once the level has an outcome or the frame budget is spent.</summary>
    public bool Step()
    {
        if (Outcome is not null || Runner.FramesRun >= GiveUpFrames || World.QuitRequested) return false;
        Runner.Frame();
        return Outcome is null;
    }

    /// <summary>Plays to the end and answers the outcome (an undecided one when the budget ran out first).</summary>
    public LevelOutcome PlayToEnd()
    {
        while (Step()) { }
        return Outcome ?? new LevelOutcome(GameManager.instance?.Maze?.Name ?? "", Level, 0, 0, FillTriger.instance?.curCount ?? 0,
            Runner.FramesRun / 60f, 0, false, false, 0, 0);
    }

    /// <summary>Plays one level to its end in a fresh world and tears the world down again.</summary>
    public static LevelOutcome Play(int level, int seed, string dataDir, Action<LevelSession>? watch = null, float giveUpSeconds = 240f, bool careless = false)
    {
        using var session = Start(level, seed, dataDir, giveUpSeconds, careless);
        watch?.Invoke(session);
        return session.PlayToEnd();
    }

    public void Dispose()
    {
        EngineHost.Shutdown(World);
        ResetSingletons();
    }

    private static void ResetSingletons()
    {
        CommonPrefsMgr.ResetInstance();
        ConfigMgr.ResetInstance();
        ResMgr.ResetInstance();
        GameModel.ResetInstance();
        TemplateLibrary.ClearCache();
        PlayerPrefs.Store = null;
    }
}
