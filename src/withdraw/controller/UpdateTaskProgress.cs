namespace WithdrawComponent;

/// <summary>The task progress was written, or a claim's task is already done.</summary>
public delegate void UpdateTaskProgress();
