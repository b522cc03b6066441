using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Templates;
using Tumblewise.Bot;

namespace Tumblewise.Tests;

/// <summary>Every generated maze template holds what the level and the gates look up, and its plan reads.</summary>
public sealed class MazeTemplateTests
{
    [Fact]
    public void EveryMazeOfTheListHasAWellFormedTemplateAndPlan()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tw-maze-" + Guid.NewGuid().ToString("N"));
        using var world = EngineHost.Create(new EngineHostOptions { DataDirectory = dir, Input = new ManualInputBackend(), LogToFile = false, Clock = new Engine.Time.ManualClockSource() });
        GameScene.Register(world);
        var problems = new List<string>();
        try
        {
            foreach (var name in GameManager.LevelNames)
            {
                var maze = TemplateLibrary.Load("MazePrefab/" + name);
                if (maze is null) { problems.Add($"{name}: no template"); continue; }
                problems.AddRange(Check(maze).Select(p => $"{name}: {p}"));
                var plan = MazePlan.Load(name);
                if (plan is null || plan.Steps.Count < 2) problems.Add($"{name}: no plan");
            }
        }
        finally
        {
            EngineHost.Shutdown(world);
            GameWorld.Delete(dir);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static IEnumerable<string> Check(GameObject maze)
    {
        var player = maze.GetComponent<Player>();
        if (player is null) { yield return "no Player on the root"; yield break; }
        if (player.startCount < 1 || player.targetCount < 1) yield return $"start {player.startCount}, target {player.targetCount}";
        if (maze.GetComponent<PhysicsSpace>() is null) yield return "the root is no physics space";
        var balls = maze.Transform.Find(Player.BallsChild);
        if (balls is null || balls.ChildCount != 0) yield return "no empty child \"Balls\"";

        var exits = maze.GetComponentsInChildren<EndPoint>(true).ToList();
        if (exits.Count != 1 || exits[0].GetComponent<BoxCollider>() is not { IsTrigger: true }) yield return "not exactly one exit with a trigger";

        foreach (var gate in maze.GetComponentsInChildren<Behaviour>(true).Where(b => b is Multiplicator or Subtraction or Division))
        {
            var t = gate.Transform;
            int n = gate switch { Multiplicator m => m.n, Subtraction s => s.n, Division d => d.n, _ => 0 };
            if (n < 1 || (gate is Division && n < 2)) yield return $"gate {t.GameObject.Name} has n {n}";
            if (gate.GetComponent<Collider>() is not { IsTrigger: true }) yield return $"gate {t.GameObject.Name} has no trigger";
            if (t.ChildCount < 2 || t.GetChild(0).GameObject.GetComponent<MeshRenderer>() is null
                || t.GetChild(1).GameObject.GetComponent<TextMesh3D>() is null)
                yield return $"gate {t.GameObject.Name} lacks its body (child 0) or label (child 1)";
        }

        var locks = maze.GetComponentsInChildren<ChainTrigger>(true).ToList();
        // A lock renames the balls it counts; a second lock would never count those.
        if (locks.Count > 1) yield return $"{locks.Count} chain locks";
        foreach (var l in locks)
        {
            if (l.finalCount < 1 || l.finalScore is null || l.baseScore is null) yield return "a chain lock without its count or labels";
            if (l.Transform.Parent?.GameObject.GetComponentInChildren<Collider>() is not { IsTrigger: false }) yield return "a chain lock without a door";
        }
        foreach (var sink in maze.GetComponentsInChildren<DestroyBal>(true))
            if (sink.GetComponent<Collider>() is not { IsTrigger: true }) yield return "a sink without a trigger";
    }
}
