using Common.GameCore;

namespace Tumblewise;

/// <summary>The game's model: its data update with code 0 tells every registered view that the cash balance may have changed.</summary>
public sealed class GameModel : BaseModel<GameModel>
{
}
