using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;

namespace PrizeGame;

/// <summary>The component's texts, weighted pick, shuffle and child lookups.</summary>
public static class PuzzleUtils
{
    static PuzzleUtils() => Singletons.Register(() => Uniform = DefaultUniform);

    internal const string LogChannel = "Prizes";

    /// <summary>The atlas of every icon and picture of the puzzle prizes.</summary>
    public const string AtlasPath = "UI/Atlas/Puzzle";

    // 2^24 steps keep every value exact in single precision and let both 0 and 1 come up.
    private const int UniformSteps = 1 << 24;

    /// <summary>Uniform in [0, 1], both ends included, from the world's random source (tests pin it).</summary>
    internal static Func<float> Uniform { get => s_uniform.Value; set => s_uniform.Value = value; }
    private static readonly WorldLocal<Func<float>> s_uniform = new(() => DefaultUniform);

    internal static float DefaultUniform() => GameRandom.Range(0, UniformSteps + 1) / (float)UniformSteps;

    /// <summary>The text of a <see cref="PuzzleMessageCfg"/> row in the device language; empty when there is no row.</summary>
    public static string GetMessage(int key)
    {
        var row = ConfigMgr.Instance.GetConfig<PuzzleMessageCfg>(key);
        return row is null ? "" : row.GetText(Common.AppFace.Instance.GetLanguage());
    }

    /// <summary>
    /// The first index whose running sum of weights exceeds r × total, r uniform in [0, 1]; −1 when
    /// none does (every weight zero, or r exactly 1).
    /// </summary>
    public static int RandomByWeight(IReadOnlyList<int> weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        long total = 0;
        for (int i = 0; i < weights.Count; i++) total += weights[i];
        double target = (double)Uniform() * total;
        long sum = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            sum += weights[i];
            if (target < sum) return i;
        }
        return -1;
    }

    /// <summary>Shuffles <paramref name="list"/> in place and returns it.</summary>
    public static List<T> Shuffle<T>(List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            // j reaches i only when r is exactly 1.
            int j = (int)MathF.Floor(Uniform() * i);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    /// <summary>The child of <paramref name="root"/> at "A/B/C"; null and an error line when there is none.</summary>
    public static GameObject? Find(GameObject? root, string path) => Find(root?.Transform, path);

    /// <summary>The child of <paramref name="root"/> at "A/B/C"; null and an error line when there is none.</summary>
    public static GameObject? Find(Transform? root, string path)
    {
        var child = root?.Find(path);
        if (child is null)
        {
            Log.Error(LogChannel, $"Find: no child '{path}' under '{root?.GetPath() ?? "(none)"}'");
            return null;
        }
        return child.GameObject;
    }

    /// <summary>The component <typeparamref name="T"/> on the child at "A/B/C"; null and an error line when either is missing.</summary>
    public static T? Find<T>(GameObject? root, string path) where T : class => Find<T>(root?.Transform, path);

    /// <summary>The component <typeparamref name="T"/> on the child at "A/B/C"; null and an error line when either is missing.</summary>
    public static T? Find<T>(Transform? root, string path) where T : class
    {
        var child = Find(root, path);
        if (child is null) return null;
        var component = child.GetComponent<T>();
        if (component is null)
            Log.Error(LogChannel, $"Find: '{child.Transform.GetPath()}' has no {typeof(T).Name}");
        return component;
    }

    /// <summary>Kept for call sites that trace draws while tuning; writes nothing.</summary>
    public static void PrintTest(string msg, string tag = "TEST_PUZZLE") { }

    /// <summary>A sprite of the puzzle atlas by name; null (logged) when it is missing.</summary>
    public static Engine.UI.Sprite? LoadSprite(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var sprite = ResMgr.Instance.LoadSpriteWithAtlas(AtlasPath, name);
        if (sprite is null) Log.Error(LogChannel, $"no sprite '{name}' in the atlas {AtlasPath}");
        return sprite;
    }

    /// <summary>An amount against its target as the bars show it, "2.5/10".</summary>
    public static string FormatRate(double have, double need) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.##}/{1:0.##}", have, need);
}
