using System.Diagnostics;
using Engine.Config;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Storage;
using Engine.Time;

namespace NetLayer.Tests.Support;

/// <summary>
/// A fresh run for one test: the repository's settings, an empty preference store in its own folder, a world
/// on a manual clock that starts at the real time (so back-end timestamp checks pass), the scripted app face,
/// and a log capture. Every network singleton starts empty and is dropped again at the end.
/// </summary>
public sealed class NetRig : IDisposable
{
    private readonly string m_dir;

    public NetRig(bool installFace = true, float frameSeconds = 1f / 60f)
    {
        ResetSingletons();
        m_dir = Path.Combine(Path.GetTempPath(), "tw-net-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_dir);
        AppSettings.Current = AppSettings.Load(RepoFiles.Content("settings.json"), null);
        PlayerPrefs.Store = new SettingsStore(Path.Combine(m_dir, "prefs.json"));

        Clock = new ManualClockSource(DateTime.UtcNow);
        var host = TestHost.Bare(Clock, dataDir: m_dir, frameSeconds: frameSeconds);
        World = host.World;
        Runner = host.Runner;
        if (installFace) AppFace.Self.AssembleAppFace(Face);

        Log.MinimumLevel = LogLevel.Debug;
        Log.AddSink(Logs);
    }

    public ManualClockSource Clock { get; }

    public World World { get; }

    public HeadlessRunner Runner { get; }

    public FakeAppFace Face { get; } = new();

    public MemoryLogSink Logs { get; } = new();

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds or <paramref name="realSeconds"/> of wall time
    /// pass. Real transfers finish on other threads, so unless told not to, game time is kept from running
    /// more than <see cref="MaxSpeedUp"/> times faster than the wall clock, or a loaded machine would see
    /// time-outs that a player never would.
    /// </summary>
    public bool Until(Func<bool> condition, double realSeconds = 15, bool yieldToNetwork = true)
    {
        var watch = Stopwatch.StartNew();
        double gameStart = Clock.Seconds;
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds) return false;
            Runner.Frame();
            if (!yieldToNetwork || condition()) continue;
            double ahead = (Clock.Seconds - gameStart) / MaxSpeedUp - watch.Elapsed.TotalSeconds;
            Thread.Sleep(ahead > 0.001 ? TimeSpan.FromSeconds(ahead) : TimeSpan.FromMilliseconds(1));
        }
        return true;
    }

    /// <summary>How much faster than the wall clock game time may run while waiting on the network.</summary>
    public const double MaxSpeedUp = 8;

    /// <summary>Runs frames for <paramref name="realSeconds"/> of wall time, leaving transfers time to land.</summary>
    public void Settle(double realSeconds = 0.3) => Until(() => false, realSeconds);

    public void Frames(int count) => Runner.Frames(count);

    public void Dispose()
    {
        Log.RemoveSink(Logs);
        Log.MinimumLevel = LogLevel.Info;
        World.Dispose();
        ResetSingletons();
        try
        {
            Directory.Delete(m_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private static void ResetSingletons()
    {
        Singletons.ResetAll();
    }
}
