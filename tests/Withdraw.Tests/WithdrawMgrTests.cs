using Engine.Core;
using Engine.Storage;
using WithdrawComponent;

namespace Withdraw.Tests;

public sealed class WithdrawMgrTests : IDisposable
{
    private const int Card = 31;
    private readonly WithdrawFixture _f = new();

    public WithdrawMgrTests()
    {
        _f.Cards((Card, 10), (32, 20));
        _f.Tasks((1, 5, 3), (2, 10, 600));
        _f.Orders((100, 2, 3, 3), (0, 0, 0, 0));
    }

    public void Dispose() => _f.Dispose();

    private WithdrawMgr StartManager()
    {
        var mgr = new GameObject("WithdrawMgr").AddComponent<WithdrawMgr>();
        _f.Runner.Frame();
        return mgr;
    }

    [Fact]
    public void A_running_task_is_taken_back_at_the_first_check_after_its_time_never_earlier()
    {
        StartManager();
        _f.Runner.Frames(20); // the task starts between two checks
        var task = _f.Prefs.GetNewTask(Card)!;
        long deadline = task.TaskStartTime + 3000;
        long clearedAt = -1;
        WithdrawController.TaskTimeOutNotice += _ => clearedAt = WithdrawPrefs.Now;

        while (clearedAt < 0 && _f.Runner.FramesRun < 60 * 10)
        {
            _f.Runner.Frame();
            if (clearedAt < 0) Assert.Equal(1, _f.Prefs.GetWithdrawTask(Card).TaskId);
        }

        Assert.InRange(clearedAt - deadline, 0, 1100);
        Assert.Equal(-1, _f.Prefs.GetWithdrawTask(Card).TaskId);
        Assert.Equal(1, _f.Prefs.TaskStack_UnAccept.Peek());
        Assert.Contains(("redeem_task_failed", "1"), _f.AppFace.CodesAndEntrances);
    }

    [Fact]
    public void A_finished_task_is_never_taken_back_and_its_line_moves_once_a_second_check()
    {
        StartManager();
        _f.Prefs.GetNewTask(Card);

        _f.Prefs.TaskProgress = 5;
        int start = _f.Prefs.GetTaskProcessing(Card);
        _f.Runner.Seconds(10);

        Assert.Equal(1, _f.Prefs.GetWithdrawTask(Card).TaskId);
        Assert.Equal(new[] { ("redeem_task_completed", "1") }, _f.AppFace.CodesAndEntrances);
        Assert.InRange(start, 8999, 9499);
        // A step of 3 every two seconds, taken at the once-a-second checks: four or five steps in ten seconds.
        Assert.Contains(start - _f.Prefs.GetTaskProcessing(Card), new[] { 12, 15 });
    }

    [Fact]
    public void Every_progress_notice_reports_each_finished_task_and_leaves_started_lines_alone()
    {
        StartManager();
        _f.Prefs.GetNewTask(Card);  // task 1, need 5
        _f.Prefs.GetNewTask(32);    // task 2, need 10

        _f.Prefs.TaskProgress = 5;
        int line = _f.Prefs.GetTaskProcessing(Card);
        _f.Prefs.TaskProgress = 6;

        Assert.Equal(new[] { ("redeem_task_completed", "1"), ("redeem_task_completed", "1") }, _f.AppFace.CodesAndEntrances);
        Assert.Equal(line, _f.Prefs.GetTaskProcessing(Card));
        Assert.False(PlayerPrefs.HasKey("withdraw_task_Update_LastTime_32"));
    }

    [Fact]
    public void The_component_starts_once_per_process_however_many_managers_are_made()
    {
        var first = StartManager();
        var copy = new GameObject("Copy").AddComponent<WithdrawMgr>();
        _f.Runner.Frame();
        Assert.False(EngineObject.IsAlive(copy));

        EngineObject.Destroy(first.GameObject);
        _f.Runner.Frame();
        StartManager();
        _f.Prefs.GetNewTask(Card);
        _f.Prefs.TaskProgress = 5;

        Assert.Equal(new[] { 2 }, _f.Prefs.TaskStack_UnAccept.ToArray());
        Assert.Single(_f.AppFace.CodesAndEntrances);
    }

    [Fact]
    public void The_catch_up_runs_when_the_manager_starts()
    {
        PlayerPrefs.SetInt("withdraw_task_processing_" + Card, 200);
        PlayerPrefs.SetString("withdraw_task_Update_LastTime_" + Card, (WithdrawPrefs.Now - 5000).ToString());

        StartManager();

        Assert.Equal(194, _f.Prefs.GetTaskProcessing(Card));
        Assert.Equal(new[] { 1, 2 }, _f.Prefs.TaskStack_UnAccept.ToArray());
    }
}
