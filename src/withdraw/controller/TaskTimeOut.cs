namespace WithdrawComponent;

/// <summary>The task of the card <paramref name="itemIndex"/> ran out of time and was taken back.</summary>
public delegate void TaskTimeOut(int itemIndex);
