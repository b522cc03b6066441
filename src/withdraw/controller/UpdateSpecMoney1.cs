namespace WithdrawComponent;

/// <summary>Raised when the SpecMoney1 balance is written.</summary>
public delegate void UpdateSpecMoney1();
