namespace Engine.Core;

/// <summary>The world's random source in the shape game code uses (inclusive-exclusive integer ranges).</summary>
public static class GameRandom
{
    private static Random Source => World.CurrentOrNull?.Random ?? Fallback;
#pragma warning disable RS0030 // outside any world there is no seeded source; a fixed seed keeps even this repeatable
    private static Random Fallback => FallbackLocal.Value;
    private static readonly WorldLocal<Random> FallbackLocal = new(() => new Random(1));
#pragma warning restore RS0030

    /// <summary>Integer in [min, max); answers min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    /// <summary>Real in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);

    public static float Value => (float)Source.NextDouble();

    /// <summary>Re-seeds the world's source (a seed reproduces a run).</summary>
    public static void InitState(int seed)
    {
        if (World.CurrentOrNull is { } w) w.ReSeed(seed);
    }
}
