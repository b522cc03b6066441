using System.Text.Json.Serialization;

namespace WithdrawComponent;

/// <summary>The task record of one card, stored as a JSON object with these four member names.</summary>
public sealed class WithdrawTaskData
{
    /// <summary>The card key.</summary>
    public int ItemIndex;

    /// <summary>The task id; −1 for none.</summary>
    public int TaskId = -1;

    /// <summary>Start time stamp in milliseconds.</summary>
    public long TaskStartTime;

    /// <summary>Always 0.</summary>
    public int ProcessingValue;

    public WithdrawTaskData() { }

    public WithdrawTaskData(int itemIndex, int taskId, long taskStartTime, int processingValue)
    {
        ItemIndex = itemIndex;
        TaskId = taskId;
        TaskStartTime = taskStartTime;
        ProcessingValue = processingValue;
    }

    /// <summary>Whether a task was handed out for the card (running or finished).</summary>
    [JsonIgnore]
    public bool HasTask => TaskId >= 0;
}
