using System.Collections.Concurrent;

namespace Engine.Core;

/// <summary>
/// Work posted from any thread (HTTP completions, host answers) runs on the frame loop's thread,
/// at the start of the next frame, in posting order.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public int Pending => _queue.Count;

    /// <summary>Runs what was queued before the call; work posted meanwhile waits for the next pump.</summary>
    public void Pump()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Diagnostics.Log.Exception("Engine", e, "main-thread work"); }
        }
    }
}
