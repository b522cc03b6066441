namespace PrizeGame;

/// <summary>What a puzzle pays when it is complete; copied into every piece of it.</summary>
public enum PuzzleType
{
    Puzzle = 1,
    Coin = 2,
}
