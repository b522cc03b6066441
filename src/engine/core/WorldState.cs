namespace Engine.Core;

/// <summary>
/// The services and switches of one running game: every singleton behind an <c>Instance</c> front,
/// every static switch, the current world. A front keeps its value in a <see cref="WorldLocal{T}"/>,
/// which reads it from the state of the work that asks. The game's process runs one state for its
/// life (<see cref="Process"/>); a test host isolates flows, so each test (and the calls and tasks it
/// starts) gets a state of its own on first use and tests run side by side.
/// </summary>
public sealed class WorldState
{
    private static readonly AsyncLocal<WorldState?> s_flow = new();

    [ProcessWide("chosen once by a test host before any state is used")]
    private static volatile bool s_isolateFlows;

    private readonly object _gate = new();
    private object?[] _slots = new object?[64];

    /// <summary>The game's one state, used by every flow that has none of its own.</summary>
    public static WorldState Process { get; } = new();

    [ProcessWide("set once the first flow has a state of its own; until then every read is the process's state, at no cost")]
    private static volatile bool s_flowsUsed;

    /// <summary>The state of the work that asks: its flow's own, or else the process's.</summary>
    public static WorldState Current => s_flowsUsed ? FlowState() : Process;

    private static WorldState FlowState() => s_flow.Value ?? (s_isolateFlows ? Begin() : Process);

    /// <summary>True once a test host has asked for a state per flow.</summary>
    public static bool FlowsIsolated => s_isolateFlows;

    /// <summary>From now on a flow without a state of its own gets a fresh one on first use, not the process's.</summary>
    public static void IsolateFlows()
    {
        s_isolateFlows = true;
        s_flowsUsed = true;
    }

    /// <summary>Gives the calling flow (and what it starts from here on) a fresh state, and answers it.</summary>
    public static WorldState Begin()
    {
        var state = new WorldState();
        s_flowsUsed = true;
        s_flow.Value = state;
        return state;
    }

    /// <summary>The world running in this state, if any.</summary>
    public World? World { get; internal set; }

    internal Cell<T> CellOf<T>(int slot, Func<T> initial)
    {
        var slots = _slots;
        if (slot < slots.Length && slots[slot] is Cell<T> found) return found;
        lock (_gate)
        {
            if (slot >= _slots.Length) Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
            if (_slots[slot] is Cell<T> raced) return raced;
            var cell = new Cell<T> { Value = initial() };
            _slots[slot] = cell;
            return cell;
        }
    }

    internal sealed class Cell<T>
    {
        public T Value = default!;
    }
}

/// <summary>
/// A static front's value, kept by each <see cref="WorldState"/> for itself: a singleton's
/// instance, a switch, a registry. Declared <c>static readonly</c> where the front is, read and set
/// through <see cref="Value"/>.
/// </summary>
public sealed class WorldLocal<T>
{
    private readonly int _slot = WorldLocalSlots.Next();
    private readonly Func<T> _initial;

    /// <summary>Starts at <paramref name="initial"/> in every state.</summary>
    public WorldLocal(T initial = default!)
    {
        _initial = () => initial;
    }

    /// <summary>Starts at what <paramref name="initial"/> makes, once in every state that reads it.</summary>
    public WorldLocal(Func<T> initial)
    {
        ArgumentNullException.ThrowIfNull(initial);
        _initial = initial;
    }

    public T Value
    {
        get => WorldState.Current.CellOf(_slot, _initial).Value;
        set => WorldState.Current.CellOf(_slot, _initial).Value = value;
    }

    /// <summary>The value in <paramref name="state"/>.</summary>
    public T In(WorldState state) => state.CellOf(_slot, _initial).Value;

    /// <summary>Back to the start value in the current state.</summary>
    public void Reset() => Value = _initial();
}

internal static class WorldLocalSlots
{
    [ProcessWide("hands out slot numbers, which name a front in every state alike")]
    private static int s_next = -1;

    public static int Next() => Interlocked.Increment(ref s_next);
}

/// <summary>
/// Marks a static that stays process-wide, with the reason, so the check of static state (which
/// fails on any other mutable static) lets it be.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class ProcessWideAttribute : Attribute
{
    public ProcessWideAttribute(string reason)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        Reason = reason;
    }

    public string Reason { get; }
}
