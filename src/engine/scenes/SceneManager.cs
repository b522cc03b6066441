using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Scenes;

/// <summary>
/// Scenes registered by name (code that builds the objects); one active scene at a time plus the
/// persistent scene holding objects that survive loads.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _pending = new();
    private readonly World _world;
    private int _nextHandle = 1;

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene("DontDestroyOnLoad", 0) { IsLoaded = true };
        ActiveScene = new Scene("Untitled", _nextHandle++) { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }
    public Scene Persistent { get; }

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    internal Scene ActiveSceneForNewObjects => ActiveScene;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in ActiveScene.Roots.ToArray()) yield return r;
        foreach (var r in Persistent.Roots.ToArray()) yield return r;
    }

    /// <summary>
    /// Replaces the active scene at the end of the next frame (the current frame finishes with the
    /// old scene). The same as a background load that is never held back.
    /// </summary>
    public SceneLoadOperation LoadScene(string name) => LoadSceneAsync(name);

    /// <summary>
    /// Loads in the background: preparation takes one frame (progress 0.9), then the switch happens
    /// at the end of a frame; with <c>AllowSceneActivation = false</c> it holds at 0.9 until released.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!_builders.ContainsKey(name))
        {
            Log.Error("Engine", $"scene '{name}' is not registered");
            op.Cancelled = true;
            return op;
        }
        _pending.Add(op);
        return op;
    }

    /// <summary>Builds and activates a scene at once (start-up and tests).</summary>
    public void LoadSceneNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) { Log.Error("Engine", $"scene '{name}' is not registered"); return; }
        Switch(name, build);
    }

    /// <summary>Called by the frame loop at the end of each frame.</summary>
    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        foreach (var op in _pending.ToArray())
        {
            if (!op.Prepared)
            {
                // Preparation takes one frame so that callers see progress before the switch.
                op.Prepared = true;
                op.Progress = 0.9f;
                continue;
            }
            if (!op.AllowSceneActivation) continue;
            _pending.Remove(op);
            // A later activation of the same frame supersedes nothing: each runs in turn.
            Switch(op.SceneName, _builders[op.SceneName]);
            op.Complete();
        }
    }

    private void Switch(string name, Action<Scene> build)
    {
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray()) EngineObject.DestroyImmediate(root);
        old.IsLoaded = false;
        var scene = new Scene(name, _nextHandle++);
        ActiveScene = scene;
        try { build(scene); }
        catch (Exception e) { Log.Exception("Engine", e, $"building scene '{name}'"); }
        scene.IsLoaded = true;
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Exception("Engine", e, "scene loaded handler"); }
    }

    internal bool HasPending => _pending.Count > 0;
}
