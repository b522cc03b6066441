using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Tweening;

/// <summary>
/// Plays the world's tweens once a frame, after late updates and before layout and drawing: scaled
/// tweens with the frame's scaled time, unscaled ones with its unscaled time, each times its own time
/// scale. A tween made during the frame's updates plays its first step in the same frame; one made by a
/// tween callback waits for the next. Tweens whose object has been destroyed are killed without
/// complaint. Added to the current world on first use if nobody added it. Nothing is allocated per frame.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    public const int DefaultOrder = -100;

    private static readonly WorldLocal<World?> _cachedWorld = new();
    private static readonly WorldLocal<TweenSystem?> _cachedSystem = new();

    private readonly List<Tween> _tweens = new();
    private bool _disposed;

    public override int Order => DefaultOrder;

    /// <summary>Ease given to new value tweens (sequences stay linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Top-level tweens not yet killed (playing, paused, or kept after completing).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (IsLive(t)) n++;
            return n;
        }
    }

    /// <summary>Top-level tweens that are running: not paused, not complete.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (IsLive(t) && !t.IsPausedSelf && !t.IsComplete) n++;
            return n;
        }
    }

    /// <summary>The tween system of <paramref name="world"/>, added to it if missing.</summary>
    public static TweenSystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (ReferenceEquals(world, _cachedWorld.Value) && _cachedSystem.Value is { _disposed: false } cached) return cached;
        var system = world.GetSystem<TweenSystem>() ?? world.AddSystem(new TweenSystem());
        _cachedWorld.Value = world;
        _cachedSystem.Value = system;
        return system;
    }

    /// <summary>The current world's system, or none (logged) when no world runs: tweens made then do nothing.</summary>
    internal static TweenSystem? ForNewTween()
    {
        var world = World.CurrentOrNull;
        if (world is { IsDisposed: false }) return For(world);
        Log.Warning("Tween", "no world is running; the tween does nothing");
        return null;
    }

    internal static TweenSystem? CurrentOrNull()
    {
        var world = World.CurrentOrNull;
        return world is { IsDisposed: false } ? For(world) : null;
    }

    internal void Register(Tween tween)
    {
        if (_disposed) { tween.MarkKilledSilently(); return; }
        _tweens.Add(tween);
    }

    public override void LateFrame()
    {
        float scaled = World.Time.DeltaTime;
        float unscaled = World.Time.UnscaledDeltaTime;
        // Tweens made by callbacks during this pass land past n and start next frame.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!IsLive(t)) continue;
            try
            {
                if (t.IsTargetDead()) { t.KillCore(); continue; }
                if (t.IsPausedSelf) continue;
                t.Advance((double)(t.IsUnscaled ? unscaled : scaled) * t.TimeScale);
            }
            catch (Exception e)
            {
                Log.Exception("Tween", e, "tween stopped");
                t.KillCore();
            }
        }
        Compact();
    }

    /// <summary>Kills the top-level tweens with this target or id, or containing a tween with it.</summary>
    public int Kill(object targetOrId, bool complete = false) =>
        targetOrId is null ? 0 : ForEachLive(targetOrId, complete, static (t, c) => t.Kill(c));

    public int KillAll(bool complete = false) => ForEachLive(null, complete, static (t, c) => t.Kill(c));

    public int Complete(object targetOrId) => ForEachMatch(targetOrId, static t => t.Complete());
    public int Pause(object targetOrId) => ForEachMatch(targetOrId, static t => t.Pause());
    public int Play(object targetOrId) => ForEachMatch(targetOrId, static t => t.Play());

    /// <summary>True while a tween with this target or id (or a sequence holding one) is alive.</summary>
    public bool IsTweening(object targetOrId)
    {
        if (targetOrId is null) return false;
        foreach (var t in _tweens)
            if (IsLive(t) && !t.IsComplete && t.Matches(targetOrId)) return true;
        return false;
    }

    public override void Dispose()
    {
        _disposed = true;
        foreach (var t in _tweens) t.MarkKilledSilently();
        _tweens.Clear();
        if (ReferenceEquals(_cachedSystem.Value, this)) { _cachedSystem.Value = null; _cachedWorld.Value = null; }
    }

    internal static float SanitiseSeconds(float seconds, string what)
    {
        if (float.IsFinite(seconds) && seconds >= 0f) return seconds;
        Log.Warning("Tween", $"a {what} of {seconds} seconds is taken as 0");
        return 0f;
    }

    private static bool IsLive(Tween t) => t.IsActive && t.ParentSequence is null;

    private int ForEachMatch(object targetOrId, Action<Tween> action) =>
        targetOrId is null ? 0 : ForEachLive(targetOrId, action, static (t, a) => a(t));

    /// <summary>
    /// Applies <paramref name="action"/> to the live top-level tweens (with <paramref name="targetOrId"/> only
    /// those matching it) and counts them; a tween whose action throws is logged and killed.
    /// </summary>
    private int ForEachLive<TState>(object? targetOrId, TState state, Action<Tween, TState> action)
    {
        int count = 0;
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!IsLive(t) || (targetOrId is not null && !t.Matches(targetOrId))) continue;
            try { action(t, state); }
            catch (Exception e) { Log.Exception("Tween", e, "tween stopped"); t.KillCore(); }
            count++;
        }
        return count;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (IsLive(t)) _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
