using System.Buffers;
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

    /// <summary>
    /// The active scene's roots, then the persistent scene's. Each scene's list is copied as the
    /// walk reaches it (into a pooled array), so roots may be added or removed meanwhile.
    /// </summary>
    public RootWalk AllRoots() => new(this);

    /// <summary>The roots of the loaded scenes, walked without allocating (see <see cref="AllRoots"/>).</summary>
    public readonly struct RootWalk : IEnumerable<GameObject>
    {
        private readonly SceneManager _scenes;

        internal RootWalk(SceneManager scenes) { _scenes = scenes; }

        public Enumerator GetEnumerator() => new(_scenes);
        IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator() => GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

        public struct Enumerator : IEnumerator<GameObject>
        {
            private readonly SceneManager _scenes;
            private GameObject[]? _copy;
            private int _count;
            private int _index;
            private int _scene;

            internal Enumerator(SceneManager scenes)
            {
                _scenes = scenes;
                _copy = null;
                _count = 0;
                _index = -1;
                _scene = 0;
                Current = null!;
            }

            public GameObject Current { get; private set; }
            readonly object System.Collections.IEnumerator.Current => Current;

            public bool MoveNext()
            {
                while (true)
                {
                    if (++_index < _count)
                    {
                        Current = _copy![_index];
                        return true;
                    }
                    if (_scene == 2) { Current = null!; return false; }
                    Take(_scene == 0 ? _scenes.ActiveScene.Roots : _scenes.Persistent.Roots);
                    _scene++;
                }
            }

            private void Take(IReadOnlyList<GameObject> roots)
            {
                Release();
                _count = roots.Count;
                _index = -1;
                if (_count == 0) return;
                _copy = ArrayPool<GameObject>.Shared.Rent(_count);
                for (int i = 0; i < _count; i++) _copy[i] = roots[i];
            }

            private void Release()
            {
                if (_copy is not null) ArrayPool<GameObject>.Shared.Return(_copy, clearArray: true);
                _copy = null;
                _count = 0;
            }

            public void Dispose() => Release();

            public void Reset()
            {
                Release();
                _index = -1;
                _scene = 0;
                Current = null!;
            }
        }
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
