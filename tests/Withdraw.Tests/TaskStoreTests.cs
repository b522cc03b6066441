using System.Text.Json;
using Engine.Storage;
using WithdrawComponent;

namespace Withdraw.Tests;

public sealed class TaskStoreTests : IDisposable
{
    private readonly WithdrawFixture _f = new();

    public TaskStoreTests()
    {
        _f.Cards((11, 10), (12, 20), (13, 30));
        _f.Tasks((1, 5, 600), (2, 10, 600), (3, 15, 600));
    }

    public void Dispose() => _f.Dispose();

    private int[] Stack => _f.Prefs.TaskStack_UnAccept.ToArray();

    [Fact]
    public void A_card_never_seen_gets_an_empty_record_stored_with_the_four_members()
    {
        var data = _f.Prefs.GetWithdrawTask(12);

        Assert.Equal((12, -1, 0L, 0), (data.ItemIndex, data.TaskId, data.TaskStartTime, data.ProcessingValue));
        using var stored = JsonDocument.Parse(PlayerPrefs.GetString("withdraw_item_12_data"));
        Assert.Equal(new[] { "ItemIndex", "TaskId", "TaskStartTime", "ProcessingValue" },
            stored.RootElement.EnumerateObject().Select(p => p.Name).ToArray());
    }

    [Fact]
    public void Records_survive_a_restart()
    {
        _f.GiveTask(13, 2, 123456789012L);
        _f.Prefs.SetCachePayType(13, 17);
        _f.Prefs.TaskProgress = 8;

        _f.Restart();

        var data = _f.Prefs.GetWithdrawTask(13);
        Assert.Equal((13, 2, 123456789012L), (data.ItemIndex, data.TaskId, data.TaskStartTime));
        Assert.Equal(17, _f.Prefs.GetCachePayType(13));
        Assert.Equal(0, _f.Prefs.GetCachePayType(11));
        Assert.Equal(8, _f.Prefs.TaskProgress);
    }

    [Fact]
    public void A_record_that_is_not_json_reads_as_no_task_and_is_logged()
    {
        PlayerPrefs.SetString("withdraw_item_11_data", "{not json");

        Assert.Equal(-1, _f.Prefs.GetWithdrawTask(11).TaskId);
        Assert.True(_f.LogLines.Contains("withdraw_item_11_data is not a task record"));
        Assert.Equal(-1, _f.Prefs.GetWithdrawTask(11).TaskId);
    }

    [Fact]
    public void The_free_stack_holds_the_unused_tasks_first_in_table_order_on_top()
    {
        _f.GiveTask(12, 2, 0);

        _f.Prefs.InitTaskQueue();

        Assert.Equal(new[] { 1, 3 }, Stack);
    }

    [Theory]
    [InlineData(2)] // 1 on top: 2 goes just under it
    [InlineData(1)] // 2 on top: 1 goes on top
    public void A_task_taken_back_returns_so_the_stack_reads_1_2_3(int held)
    {
        _f.GiveTask(11, held, 0);
        _f.Prefs.InitTaskQueue();
        var timedOut = new List<int>();
        WithdrawController.TaskTimeOutNotice += timedOut.Add;

        _f.Prefs.ClearTask(11);

        Assert.Equal(new[] { 1, 2, 3 }, Stack);
        Assert.Equal(-1, _f.Prefs.GetWithdrawTask(11).TaskId);
        Assert.Equal(new[] { 11 }, timedOut);
        Assert.Equal(new[] { ("redeem_task_failed", held.ToString()) }, _f.AppFace.CodesAndEntrances);
    }

    [Fact]
    public void Taking_back_a_card_without_a_task_changes_nothing()
    {
        _f.Prefs.InitTaskQueue();
        int timedOut = 0;
        WithdrawController.TaskTimeOutNotice += _ => timedOut++;

        _f.Prefs.ClearTask(11);

        Assert.Equal(new[] { 1, 2, 3 }, Stack);
        Assert.Equal(0, timedOut);
        Assert.Empty(_f.AppFace.CodesAndEntrances);
    }

    [Fact]
    public void A_new_task_takes_the_top_free_id_and_starts_now()
    {
        _f.Prefs.InitTaskQueue();
        int created = 0;
        WithdrawController.CreateNewTaskNotice += () => created++;
        long now = WithdrawPrefs.Now;

        var data = _f.Prefs.GetNewTask(12);

        Assert.NotNull(data);
        Assert.Equal((12, 1, now, 0), (data.ItemIndex, data.TaskId, data.TaskStartTime, data.ProcessingValue));
        Assert.Equal(1, _f.Prefs.GetWithdrawTask(12).TaskId);
        Assert.Equal(new[] { 2, 3 }, Stack);
        Assert.Equal(1, created);
    }

    [Fact]
    public void Without_a_free_id_no_task_is_created()
    {
        int created = 0;
        WithdrawController.CreateNewTaskNotice += () => created++;

        Assert.Null(_f.Prefs.GetNewTask(12));
        Assert.Equal(-1, _f.Prefs.GetWithdrawTask(12).TaskId);
        Assert.Equal(0, created);
    }

    [Fact]
    public void Writing_the_progress_raises_the_progress_notice_each_time()
    {
        int raised = 0;
        WithdrawController.UpdateTaskProgressNotice += () => raised++;
        Assert.Equal(0, _f.Prefs.TaskProgress);

        _f.Prefs.TaskProgress = 4;
        _f.Prefs.TaskProgress = 4;

        Assert.Equal(4, PlayerPrefs.GetInt("withdraw_taskprogress_all"));
        Assert.Equal(2, raised);
    }
}
