namespace WithdrawComponent;

/// <summary>A payment method was chosen (its method number).</summary>
public delegate void SelectPayType(int type);
