namespace WithdrawComponent;

/// <summary>Raised when the SpecMoney2 balance is written.</summary>
public delegate void UpdateSpecMoney2();
