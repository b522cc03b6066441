using Common.GameCore;

namespace PrizeGame;

/// <summary>A text of the puzzle prizes in every language the table carries.</summary>
public sealed class PuzzleMessageCfg : AbstractConfig
{
    public int key;
    public string message = "";
    public string cn = "";
    public string cn_sc = "";
    public string cn_tr = "";
    public string de = "";
    public string fr = "";
    public string es = "";
    public string pt = "";
    public string jp = "";
    public string ru = "";
    public string th = "";

    public override int Key => key;

    /// <summary>
    /// The column for a device language; <c>cn</c> is never chosen, and an empty column stays empty
    /// rather than falling back to English.
    /// </summary>
    public string GetText(SystemLanguage language) =>
        LanguageColumn.Pick(language, message, cn_sc, cn_tr, de, fr, es, pt, jp, ru, th);
}
