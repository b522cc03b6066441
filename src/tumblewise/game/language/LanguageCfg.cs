using Common.GameCore;

namespace Tumblewise.Tables;

/// <summary>A text of the game's own language table, keyed by an integer id, one column per language.</summary>
public sealed class LanguageCfg : AbstractConfig
{
    public int id;

    /// <summary>The screen or feature the text belongs to; not used for look-ups.</summary>
    public string module = "";

    public string en = "";
    public string cn_sc = "";
    public string cn_tr = "";
    public string de = "";
    public string fr = "";
    public string es = "";
    public string pt = "";
    public string jp = "";
    public string ru = "";
    public string th = "";

    public override int Key => id;

    public string Module => module;

    /// <summary>The column for a language; any language without a column of its own, plain Chinese too, reads English.</summary>
    public string GetText(SystemLanguage language) =>
        LanguageColumn.Pick(language, en, cn_sc, cn_tr, de, fr, es, pt, jp, ru, th, chineseReadsSimplified: false);
}
