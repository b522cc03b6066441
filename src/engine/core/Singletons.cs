namespace Engine.Core;

/// <summary>
/// Every singleton and static switch registers how to return to its start here, where it is
/// declared. The values live in the current <see cref="WorldState"/>, so <see cref="ResetAll"/>
/// resets them there: a test, which starts in a fresh state anyway, calls it for a new run inside
/// one test. Nothing in the game calls it: a player's process keeps its singletons for its life.
/// </summary>
public static class Singletons
{
    private static readonly object Gate = new();
    [ProcessWide("how to reset each front, registered once per type; the resets act on the current state")]
    private static readonly List<Action> Resets = new();

    /// <summary>Adds a reset; a type registers from its static constructor, so only state that was touched is reset.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate) Resets.Add(reset);
    }

    /// <summary>Runs every registered reset, in the order they were registered.</summary>
    public static void ResetAll()
    {
        Action[] resets;
        lock (Gate) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
