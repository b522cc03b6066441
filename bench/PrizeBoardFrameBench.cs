using System.Diagnostics;
using Common.GameCore;
using PrizeGame;
using Tumblewise.Bot;

namespace Tumblewise.Bench;

/// <summary>
/// prize_board_frame_ms: median milliseconds of one headless frame (every update, tweens and layout,
/// no drawing) with the prize board open over a running level, its six bubbles bobbing and the
/// wheel turning.
/// </summary>
public sealed class PrizeBoardFrameBench : IQuickBench
{
    private const int WarmUp = 120;
    private const int Measured = 600;

    public IEnumerable<(string name, double value, string unit)> Run()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "tumblewise-bench-prizes-" + Environment.ProcessId);
        var samples = new List<double>(Measured);
        try
        {
            using var session = LevelSession.Start(3, seed: 1, dataDir);
            for (int i = 0; i < 5; i++) session.Runner.Frame();
            var board = UIMgr.GetView<PuzzlePrizesView>();
            board.Open();
            if (UIMgr.GetState<PuzzlePrizesView>() != EViewState.Open) throw new InvalidOperationException("the prize board did not open");
            var clock = new Stopwatch();
            for (int i = 0; i < WarmUp + Measured; i++)
            {
                // A turn every 4 s, so a good part of the frames carries the wheel's tween.
                if (!board.isTurning && board.spinRemainIds.Count > 0 && i % 240 == 0) board.StartSpin();
                clock.Restart();
                session.Runner.Frame();
                clock.Stop();
                if (i >= WarmUp) samples.Add(clock.Elapsed.TotalMilliseconds);
            }
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        samples.Sort();
        yield return ("prize_board_frame_ms", samples[samples.Count / 2], "ms");
        yield return ("prize_board_frame_p95_ms", samples[(int)(samples.Count * 0.95)], "ms");
    }
}
