using System.Diagnostics;
using Common.GameCore;
using Tumblewise.Bot;
using Tumblewise.UI;

namespace Tumblewise.Bench;

/// <summary>
/// rank_panel_open_ms: the slowest headless frame (no drawing) of the level-end chain as a player
/// meets it the first time: the bot wins level 1, the game opens the win dialog, its bonus is taken,
/// the rank panel opens, settles, rolls and closes. Measured on the thread's CPU clock, so a busy
/// machine's waits for a core are left out; rank_panel_open_wall_ms is the same on the wall clock.
/// rank_panel_live_rows: most rank rows alive meanwhile.
/// </summary>
public sealed class RankPanelBench : IQuickBench
{
    public IEnumerable<(string name, double value, string unit)> Run()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "tumblewise-bench-rank-" + Environment.ProcessId);
        var worst = new Worst();
        int rows = 0;
        bool sawPanel = false;
        try
        {
            using var session = LevelSession.Start(1, seed: 1, dataDir);
            var outcome = session.PlayToEnd();
            if (!outcome.Won) throw new InvalidOperationException($"the bot did not win level 1 ({outcome.Balls}/{outcome.Target})");
            var win = UIMgr.GetView<UIWinLevel>();
            var panel = UIMgr.GetView<WinPanel>();
            var level = GameManager.instance;
            bool paid = false;
            for (int i = 0; i < 60 * 20 && ReferenceEquals(GameManager.instance, level); i++)
            {
                bool panelOpen = UIMgr.GetState<WinPanel>() == EViewState.Open;
                sawPanel |= panelOpen;
                // The frame that closes the panel also loads the next level: that one is the level's, not the panel's.
                if (sawPanel && !panelOpen) break;
                worst.Frame(session.Runner.Frame);
                if (!paid && win.m_Frame is { } frame && frame.Transform.LocalScale.X == 1f)
                {
                    paid = true;
                    worst.Frame(win.MainButton);
                }
                if (panel.verticalScroller is { } list) rows = Math.Max(rows, list.ActiveItems.Count + panel.pool.Count);
            }
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        if (!sawPanel) throw new InvalidOperationException("the rank panel never opened");
        yield return ("rank_panel_open_ms", worst.Cpu, "ms");
        yield return ("rank_panel_open_wall_ms", worst.Wall, "ms");
        yield return ("rank_panel_live_rows", rows, "rows");
    }

    private sealed class Worst
    {
        public double Cpu { get; private set; }
        public double Wall { get; private set; }

        public void Frame(Action frame)
        {
            long wall = Stopwatch.GetTimestamp();
            double cpu = ThreadClock.NowMs();
            frame();
            Cpu = Math.Max(Cpu, ThreadClock.NowMs() - cpu);
            Wall = Math.Max(Wall, Stopwatch.GetElapsedTime(wall).TotalMilliseconds);
        }
    }
}
