namespace WithdrawComponent;

/// <summary>The main withdrawal view closed; <paramref name="haveGetTask"/> tells whether a claim was made while it was open.</summary>
public delegate void CloseWithdrawComponent(bool haveGetTask);
