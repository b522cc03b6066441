using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Templates;
using Engine.Time;

namespace Tumblewise.Tests;

/// <summary>
/// A headless world with the level scene registered: built content, its own data folder, a manual
/// clock, input through the real input system and a captured log. A test can put a hand-made maze
/// in place of a level's maze before it loads the scene.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public GameWorld(int seed = 7, string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "tw-game-" + Guid.NewGuid().ToString("N"));
        OwnsDataDir = dataDir is null;
        TestSingletons.ResetAll(clearStore: true);
        Screen.SetSize(540, 960);
        Log.AddSink(Logs);
        Clock = new ManualClockSource(new DateTime(2024, 5, 1, 9, 30, 0, DateTimeKind.Utc));
        var host = TestHost.Hosted(Clock, DataDir, seed: seed);
        Input = host.Input;
        World = host.World;
        Runner = host.Runner;
        Driver = host.Driver;
        GameScene.Register(World);
    }

    public string DataDir { get; }
    private bool OwnsDataDir { get; }
    public World World { get; }
    public ManualClockSource Clock { get; }
    public ManualInputBackend Input { get; }
    public HeadlessRunner Runner { get; }
    public InputDriver Driver { get; }
    public MemoryLogSink Logs { get; } = new();

    public GameManager Level => GameManager.instance ?? throw new InvalidOperationException("no level controller");
    public FillTriger Bottle => FillTriger.instance ?? throw new InvalidOperationException("no bottle");

    /// <summary>Makes the maze template at <paramref name="templatePath"/> answer for the maze <paramref name="mazeName"/>.</summary>
    public static void UseMaze(string mazeName, string templatePath)
    {
        var prefab = TemplateLibrary.Load(templatePath) ?? throw new InvalidOperationException($"no template {templatePath}");
        TemplateLibrary.Register("MazePrefab/" + mazeName, prefab);
    }

    /// <summary>Loads "Game" for the stored level and runs the frame in which the level starts.</summary>
    public void StartLevel(int level)
    {
        GamePrefs.Instance.CurLevel = level;
        StartStoredLevel();
    }

    /// <summary>Loads "Game" for the level in the store, as a start of the game does.</summary>
    public void StartStoredLevel()
    {
        World.Scenes.LoadSceneNow(GameScene.Name);
        Frames(1);
    }

    /// <summary>Plays <paramref name="maze"/> as level 1's maze.</summary>
    public void StartLevelWith(GameTestMaze maze, int level = 1)
    {
        TemplateLibrary.Register("MazePrefab/" + GameManager.LevelNames[level - 1], maze.Prefab);
        StartLevel(level);
    }

    /// <summary>The live maze of the level.</summary>
    public GameObject Maze => Level.Maze ?? throw new InvalidOperationException("no maze");

    /// <summary>The component <typeparamref name="T"/> on the maze's descendant at <paramref name="path"/>.</summary>
    public T Get<T>(string path) where T : class =>
        Maze.Transform.Find(path)?.GameObject.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    /// <summary>The balls spawned at the start (children of "Balls").</summary>
    public List<GameObject> StartBalls => Maze.Transform.Find(Player.BallsChild)!.Children.Select(c => c.GameObject).ToList();

    /// <summary>Puts a ball at rest at a point of the maze's plane.</summary>
    public void Place(GameObject ball, System.Numerics.Vector2 local)
    {
        ball.Transform.Position = Maze.Transform.TransformPoint(new System.Numerics.Vector3(local, 0));
        if (ball.GetComponent<Engine.Physics.Rigidbody>() is { } rb) rb.Velocity = System.Numerics.Vector3.Zero;
    }

    public void Frames(int n = 1) => Runner.Frames(n);

    public void Seconds(float s) => Runner.Seconds(s);

    public bool Until(Func<bool> condition, float seconds = 60f) => Runner.Until(condition, (int)(seconds * 60));

    public void Dispose()
    {
        EngineHost.Shutdown(World);
        Log.RemoveSink(Logs);
        TestSingletons.ResetAll(clearStore: true);
        if (OwnsDataDir) Delete(DataDir);
    }

    public static void Delete(string dir) => TestSingletons.DeleteFolder(dir);

}
