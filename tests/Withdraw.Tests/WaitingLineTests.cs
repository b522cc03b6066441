using System.Globalization;
using Engine.Storage;
using WithdrawComponent;

namespace Withdraw.Tests;

public sealed class WaitingLineTests : IDisposable
{
    private const int Card = 21;
    private readonly WithdrawFixture _f = new();

    public WaitingLineTests()
    {
        _f.Cards((Card, 10), (22, 20));
        _f.Tasks((1, 5, 600), (2, 10, 600));
        // One hour per 200 from 9000 up, two hours per 500 from 1000 up, then the line stops.
        _f.Orders((9000, 3600, 200, 200), (1000, 7200, 500, 500), (0, 0, 0, 0));
    }

    public void Dispose() => _f.Dispose();

    private void SetLine(int position, long lastStep)
    {
        PlayerPrefs.SetInt("withdraw_task_processing_" + Card, position);
        PlayerPrefs.SetString("withdraw_task_Update_LastTime_" + Card, lastStep.ToString(CultureInfo.InvariantCulture));
    }

    private static long LastStep => long.Parse(PlayerPrefs.GetString("withdraw_task_Update_LastTime_" + Card), CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(9400, 1)]
    [InlineData(9000, 1)]
    [InlineData(8999, 2)]
    [InlineData(1000, 2)]
    [InlineData(999, 3)]
    [InlineData(0, 3)]
    public void The_stage_is_the_first_row_the_position_reaches(int position, int row)
    {
        Assert.Equal(row, _f.Prefs.getTargetCfg(Card, position)!.id);
    }

    [Fact]
    public void A_negative_position_asks_for_the_stage_of_the_stored_one()
    {
        PlayerPrefs.SetInt("withdraw_task_processing_" + Card, 5000);

        Assert.Equal(2, _f.Prefs.getTargetCfg(Card, -1)!.id);
        Assert.Equal(5000, _f.Prefs.GetTaskProcessing(Card));
        Assert.Equal(0, _f.Prefs.GetTaskProcessing(22));
    }

    [Fact]
    public void A_line_starts_once_between_8999_and_9499()
    {
        long now = WithdrawPrefs.Now;

        _f.Prefs.StartProcessing(Card);
        int start = _f.Prefs.GetTaskProcessing(Card);
        _f.Advance(60);
        _f.Prefs.StartProcessing(Card);

        Assert.InRange(start, 8999, 9499);
        Assert.Equal(start, _f.Prefs.GetTaskProcessing(Card));
        Assert.Equal(now, LastStep);
    }

    [Fact]
    public void A_step_waits_for_its_stage_interval()
    {
        long t0 = WithdrawPrefs.Now;
        SetLine(9400, t0);

        _f.Advance(3599);
        Assert.False(_f.Prefs.UpdateTaskProcessing(Card));
        Assert.Equal(9400, _f.Prefs.GetTaskProcessing(Card));

        _f.Advance(1.5);
        Assert.True(_f.Prefs.UpdateTaskProcessing(Card));
        Assert.Equal(9200, _f.Prefs.GetTaskProcessing(Card));
        Assert.Equal(WithdrawPrefs.Now, LastStep);
    }

    [Fact]
    public void The_line_does_not_step_at_the_last_stage_or_before_it_started()
    {
        Assert.False(_f.Prefs.UpdateTaskProcessing(Card));

        SetLine(600, WithdrawPrefs.Now - 86_400_000L);
        Assert.False(_f.Prefs.UpdateTaskProcessing(Card));
        Assert.Equal(600, _f.Prefs.GetTaskProcessing(Card));
    }

    [Fact]
    public void After_a_day_offline_the_line_catches_up_by_whole_intervals_of_each_stage()
    {
        long t0 = WithdrawPrefs.Now;
        SetLine(9400, t0);
        _f.Advance(86_400 + 100);

        _f.Prefs.InitProcessing();

        // Three one-hour steps of 200 (9400 → 8800), then ten two-hour steps of 500 fit in the day.
        Assert.Equal(8800 - 10 * 500, _f.Prefs.GetTaskProcessing(Card));
        Assert.Equal(t0 + (3 * 3600 + 10 * 7200) * 1000L, LastStep);
    }

    [Fact]
    public void A_catch_up_stops_at_the_last_stage()
    {
        long t0 = WithdrawPrefs.Now;
        SetLine(1400, t0);
        _f.Advance(30 * 86_400);

        _f.Prefs.InitProcessing();

        Assert.Equal(900, _f.Prefs.GetTaskProcessing(Card));
        Assert.Equal(t0 + 7200_000L, LastStep);
    }

    [Fact]
    public void Less_than_one_interval_offline_changes_nothing()
    {
        long t0 = WithdrawPrefs.Now;
        SetLine(9400, t0);
        _f.Advance(3000);

        _f.Prefs.InitProcessing();

        Assert.Equal(9400, _f.Prefs.GetTaskProcessing(Card));
        Assert.Equal(t0, LastStep);
        Assert.False(PlayerPrefs.HasKey("withdraw_task_Update_LastTime_22"));
    }

    [Fact]
    public void A_stage_without_an_interval_does_not_hang_the_catch_up()
    {
        _f.Orders((0, 0, 1, 2));
        SetLine(50, WithdrawPrefs.Now);
        _f.Advance(10);

        _f.Prefs.InitProcessing();

        Assert.Equal(50, _f.Prefs.GetTaskProcessing(Card));
        Assert.True(_f.LogLines.Contains("has no step interval"));
    }

    [Fact]
    public void The_start_up_builds_the_free_stack_after_the_catch_up()
    {
        _f.GiveTask(22, 1, 0);

        _f.Prefs.InitProcessing();

        Assert.Equal(new[] { 2 }, _f.Prefs.TaskStack_UnAccept.ToArray());
    }
}
