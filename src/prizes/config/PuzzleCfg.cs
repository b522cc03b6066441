using Common.GameCore;

namespace PrizeGame;

/// <summary>One puzzle (prize), keyed by its goods id. The row 2001 is the lucky puzzle.</summary>
public sealed class PuzzleCfg : AbstractConfig
{
    public int key;

    /// <summary>Not read by the component.</summary>
    public string path = "";

    /// <summary>The <see cref="PuzzleType"/> of the puzzle.</summary>
    public int type;

    /// <summary>Draw weight per progress stage: element k belongs to the <see cref="PuzzleStageCfg"/> row with id k + 1.</summary>
    public int[] weight = Array.Empty<int>();

    /// <summary>The amount that completes the puzzle.</summary>
    public int param1;

    /// <summary>Amount handed to the app when the completed puzzle is claimed.</summary>
    public int rewardNum;

    /// <summary>Sprite of the puzzle's icon in the puzzle atlas.</summary>
    public string icon = "";

    /// <summary>Sprites of the prize pictures of the prize list.</summary>
    public string[] showPaths = Array.Empty<string>();

    /// <summary><see cref="PuzzleMessageCfg"/> key of the category line.</summary>
    public int title;

    /// <summary><see cref="PuzzleMessageCfg"/> key of the prize's name.</summary>
    public int name;

    /// <summary>Not read by the component.</summary>
    public string explaination = "";

    public override int Key => key;

    public override void OnComplete()
    {
        // A column written as null reads as empty, so lookups never meet a null array.
        path ??= "";
        weight ??= Array.Empty<int>();
        icon ??= "";
        showPaths ??= Array.Empty<string>();
        explaination ??= "";
    }
}
