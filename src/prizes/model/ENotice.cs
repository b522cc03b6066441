namespace PrizeGame;

/// <summary>Numbers the component uses on the model and on the notice bus.</summary>
public enum ENotice
{
    /// <summary>Model data update: the bag changed.</summary>
    UpdatePuzzleList = 1001,

    /// <summary>Notice: the player declined a reward.</summary>
    PassPuzzleReward = 1002,
}
