namespace WithdrawComponent;

/// <summary>Raised when the Coin balance is written.</summary>
public delegate void UpdateCoin();
