using WithdrawComponent;

namespace Tumblewise.UI;

/// <summary>The game's card row: the game's cash (money type 2) is always written in the player's local money.</summary>
public sealed class Witem : WithdrawTaskItem
{
    public override void UpdateUnActiveProgress() => ShowCollecting(localMoney: true);
}
