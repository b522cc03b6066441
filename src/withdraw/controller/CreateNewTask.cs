namespace WithdrawComponent;

/// <summary>The store handed out a task.</summary>
public delegate void CreateNewTask();
