using Engine.Core;

namespace Engine.Routines;

/// <summary>Calls methods by name after a delay in scaled seconds, optionally repeating.</summary>
public sealed class InvokeScheduler
{
    private readonly List<Entry> _entries = new();
    private readonly Time.WorldTime _time;

    internal InvokeScheduler(Time.WorldTime time) { _time = time; }

    private sealed class Entry
    {
        public required Behaviour Target;
        public required string Method;
        public double At;
        public float Interval;
        public bool Cancelled;
    }

    internal void Schedule(Behaviour target, string method, float delay, float interval) =>
        _entries.Add(new Entry { Target = target, Method = method, At = _time.GameTime + Math.Max(0, delay), Interval = interval });

    internal void Cancel(Behaviour target, string? method)
    {
        foreach (var e in _entries)
            if (e.Target == target && (method is null || e.Method == method)) e.Cancelled = true;
    }

    internal bool IsPending(Behaviour target, string? method) =>
        _entries.Any(e => !e.Cancelled && e.Target == target && (method is null || e.Method == method));

    internal void Tick()
    {
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Target.IsDestroyed) { e.Cancelled = true; continue; }
            if (_time.GameTime < e.At) continue;
            if (!MethodCache.TryCall(e.Target, e.Method, null))
                Diagnostics.Log.Warning("Engine", $"Invoke: {e.Target.GetType().Name} has no method {e.Method}");
            if (e.Interval > 0) e.At += e.Interval; else e.Cancelled = true;
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
