using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Diagnostics;

[assembly: InternalsVisibleTo("Framework.Tests")]

namespace Common.GameCore;

/// <summary>
/// Draws record ids from a configuration table by weight, with the world's random source. Draws
/// without repetition skip the ids already drawn or excluded; a draw that finds nothing to draw is
/// logged. Results are record ids (<see cref="IRandomCfg.Key"/>).
/// </summary>
public sealed class RandomMgr
{
    static RandomMgr() => Singletons.Register(() => ResetInstance());

    private const string Channel = "Random";

    /// <summary>What a single draw answers when nothing can be drawn.</summary>
    public const int NoDraw = -1;

    private static RandomMgr? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<RandomMgr?> instanceLocal = new();

    public static RandomMgr Instance => instance ??= new RandomMgr();

    public static void ResetInstance() => instance = null;

    private RandomMgr() { }

    /// <summary>Uniform in [0, 1) in single precision; the world's random source (tests pin it).</summary>
    internal Func<float> Uniform { get; set; } = static () => GameRandom.Value;

    /// <summary>One draw from <paramref name="group"/> (negative: every group), never an id of <paramref name="excludeArray"/>; <see cref="NoDraw"/> when nothing can be drawn.</summary>
    public int Range<T>(int group, int[]? excludeArray, bool includeSpecial, string? tableName = null) where T : AbstractConfig, IRandomCfg
    {
        var ids = RangeInternal<T>(group, 1, false, includeSpecial, excludeArray, tableName);
        return ids.Length > 0 ? ids[0] : NoDraw;
    }

    /// <summary>One draw among the ids of <paramref name="includeArray"/>, any group; <see cref="NoDraw"/> when nothing can be drawn.</summary>
    public int Range<T>(int[] includeArray, bool includeSpecial, string? tableName = null) where T : AbstractConfig, IRandomCfg
    {
        ArgumentNullException.ThrowIfNull(includeArray);
        var exclude = ConfigMgr.Instance.GetAllConfig<T>(tableName)
            .Select(static c => c.Key)
            .Where(k => Array.IndexOf(includeArray, k) < 0)
            .ToArray();
        return Range<T>(-1, exclude, includeSpecial, tableName);
    }

    /// <summary><paramref name="times"/> draws; without <paramref name="canRepeat"/> the result is shorter when the candidates run out.</summary>
    public int[] Range<T>(int group, int times, bool canRepeat, bool includeSpecial, string? tableName = null) where T : AbstractConfig, IRandomCfg =>
        RangeInternal<T>(group, times, canRepeat, includeSpecial, null, tableName);

    /// <summary>
    /// The draws, in draw order. Each draw takes the candidates in table order, picks floor(u × total
    /// weight) with u uniform in [0, 1) in single precision, and walks the running sum of weights; a
    /// draw without repetition then excludes what it drew.
    /// </summary>
    public int[] RangeInternal<T>(int group, int times, bool canRepeat, bool includeSpecial, int[]? excludeArray, string? tableName = null)
        where T : AbstractConfig, IRandomCfg
    {
        if (times <= 0)
        {
            Log.Error(Channel, $"the number of draws must not be 0 (asked {times} from group {group})");
            return Array.Empty<int>();
        }

        var results = new List<int>(times);
        var exclude = excludeArray is null ? new List<int>() : new List<int>(excludeArray);
        for (int left = times; left > 0; left--)
        {
            bool repeat = canRepeat;
            var excluded = exclude;
            var candidates = ConfigMgr.Instance.GetAllConfig<T>(tableName, config =>
            {
                var c = (IRandomCfg)config;
                return (group < 0 || c.Group == group)
                       && (includeSpecial || !c.IsSpecial)
                       && (repeat || excluded.Count == 0 || !excluded.Contains(c.Key));
            });
            int total = 0;
            foreach (var c in candidates) total += Math.Max(0, c.Weight);
            if (candidates.Length == 0 || total <= 0)
            {
                Log.Error(Channel, left == times
                    ? $"nothing to draw in group {group} for {times} draw(s)"
                    : $"nothing left to draw in group {group}: {times - left} of {times} draw(s) done");
                break;
            }

            float u = Uniform();
            int b = (int)MathF.Floor(u * total);
            // Rounding to single precision can reach the total itself; that belongs to the last weight.
            if (b >= total) b = total - 1;
            int sum = 0;
            int drawn = candidates[^1].Key;
            foreach (var c in candidates)
            {
                sum += Math.Max(0, c.Weight);
                if (b < sum)
                {
                    drawn = c.Key;
                    break;
                }
            }
            results.Add(drawn);
            if (!canRepeat) exclude.Add(drawn);
        }
        return results.ToArray();
    }
}
