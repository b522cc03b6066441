using Engine.Routines;

namespace Engine.Scenes;

/// <summary>
/// A scene load in the background. Preparation finishes at progress 0.9; the switch waits until
/// <see cref="AllowSceneActivation"/> is set, then happens at the end of that frame.
/// </summary>
public sealed class SceneLoadOperation : IYieldInstruction
{
    internal SceneLoadOperation(string sceneName) { SceneName = sceneName; }

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    internal bool Prepared;
    internal bool Cancelled;

    /// <summary>Runs once, after the switch.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Progress = 1f;
        try { Completed?.Invoke(this); }
        catch (Exception e) { Diagnostics.Log.Exception("Engine", e, "scene load completion"); }
    }

    bool IYieldInstruction.KeepWaiting => !IsDone;
}
