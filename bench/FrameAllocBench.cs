using Tumblewise.Bot;

namespace Tumblewise.Bench;

/// <summary>
/// frame_alloc_bytes_levelN: bytes the process allocates per headless frame (physics, every update,
/// layout and hit-testing; no drawing) over 600 frames of level N while the bot plays it through the
/// real input path, after 120 frames that load the level and warm every pool. Every allocation in a
/// frame is a future collection, and a collection is a hitch.
/// </summary>
public sealed class FrameAllocBench : IQuickBench
{
    private const int Warmup = 120;
    private const int Frames = 600;

    public IEnumerable<(string name, double value, string unit)> Run()
    {
        foreach (int level in new[] { 1, 100 })
            yield return ($"frame_alloc_bytes_level{level}", BytesPerFrame(level), "B");
    }

    public static double BytesPerFrame(int level)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), $"tumblewise-bench-alloc-{Environment.ProcessId}-{level}");
        try
        {
            using var session = LevelSession.Start(level, seed: 1, dataDir);
            for (int i = 0; i < Warmup; i++) session.Step();
            long before = GC.GetTotalAllocatedBytes(precise: true);
            int frames = 0;
            while (frames < Frames && session.Step()) frames++;
            long after = GC.GetTotalAllocatedBytes(precise: true);
            return frames == 0 ? double.NaN : (after - before) / (double)frames;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
