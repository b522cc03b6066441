using Common.GameCore;

namespace WithdrawComponent;

/// <summary>One payout offer: its value in dollars and what the player must hold to claim it.</summary>
public sealed class CardCfg : AbstractConfig
{
    /// <summary>Card key; also the item index of the card's task record and waiting line.</summary>
    public int id;

    /// <summary>Payout value in US dollars.</summary>
    public int price;

    /// <summary>Component currency (1–6) that must reach <see cref="need"/>.</summary>
    public int moneyType;

    /// <summary>Amount of that currency required to claim the card.</summary>
    public int need;

    /// <summary>Display group; tables without the column list every card in group 1.</summary>
    public int showType = 1;

    public override int Key => id;

    /// <summary>The need in local money: <see cref="need"/> times the current currency's dollar ratio (1 without a currency row).</summary>
    public double TurlyNeed() => Money.Local(need);
}
