using System.Collections.Concurrent;
using Engine.Core;

namespace Tumblewise.Bot;

/// <summary>Counts what the player bot did in this run ("chests", "videos", ...), for the headless summary.</summary>
public static class BotCounters
{
    private static ConcurrentDictionary<string, long> Counts => CountsLocal.Value;
    private static readonly WorldLocal<ConcurrentDictionary<string, long>> CountsLocal = new(() => new ConcurrentDictionary<string, long>(StringComparer.Ordinal));

    public static void Add(string name, long by = 1) => Counts.AddOrUpdate(name, by, (_, v) => v + by);

    public static long Get(string name) => Counts.TryGetValue(name, out var v) ? v : 0;

    public static void Reset() => Counts.Clear();
}
