namespace WithdrawComponent;

/// <summary>A claim created a task for the card <paramref name="itemIndex"/>.</summary>
public delegate void UpdateTaskItem(int itemIndex);
