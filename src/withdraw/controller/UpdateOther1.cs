namespace WithdrawComponent;

/// <summary>Raised when the Other1 balance is written.</summary>
public delegate void UpdateOther1();
