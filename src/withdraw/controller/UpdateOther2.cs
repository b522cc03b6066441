namespace WithdrawComponent;

/// <summary>Raised when the Other2 balance is written.</summary>
public delegate void UpdateOther2();
