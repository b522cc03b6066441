using Common.GameCore;
using Engine.Core;

namespace WithdrawComponent;

/// <summary>
/// One stage of the waiting line. The table lists stages in descending order; a row applies to
/// positions at or above its <see cref="stage"/>, and a row without step bounds ends the line.
/// </summary>
public sealed class OrderCfg : AbstractConfig
{
    public int id;

    /// <summary>The row applies to line positions ≥ this value.</summary>
    public int stage;

    /// <summary>Seconds between two steps of the line in this stage.</summary>
    public int time;

    /// <summary>Smallest step (included).</summary>
    public int deliveryNumMin;

    /// <summary>Largest step, excluded.</summary>
    public int deliveryNumMax;

    public override int Key => id;

    /// <summary>The line stops at this stage.</summary>
    public bool IsTheLast => deliveryNumMax == 0 || deliveryNumMin == 0;

    /// <summary>One step: a whole number from <see cref="deliveryNumMin"/> to <see cref="deliveryNumMax"/> − 1; 0 at the last stage; equal bounds give that value.</summary>
    public int GetDeliveryNum() => IsTheLast ? 0 : GameRandom.Range(deliveryNumMin, deliveryNumMax);
}
