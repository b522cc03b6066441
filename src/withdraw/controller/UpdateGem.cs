namespace WithdrawComponent;

/// <summary>Raised when the Gem balance is written.</summary>
public delegate void UpdateGem();
