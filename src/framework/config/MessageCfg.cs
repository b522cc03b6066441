namespace Common.GameCore;

/// <summary>
/// One user-visible text in every language the table carries, keyed by its text <c>key</c>.
/// Texts may hold composite-format placeholders ({0}, {1}, ...).
/// </summary>
public sealed class MessageCfg
{
    public string key = "";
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
    public string ko = "";

    public string Key => key;
    public string Message => message;
    public string Cn => cn;
    public string Cn_SC => cn_sc;
    public string Cn_TR => cn_tr;
    public string De => de;
    public string Fr => fr;
    public string Es => es;
    public string Pt => pt;
    public string Jp => jp;
    public string Ru => ru;
    public string Th => th;
    public string Ko => ko;

    /// <summary>
    /// The column for a system language. <c>cn</c> and <c>ko</c> are never chosen (Korean reads
    /// <c>message</c>), and an empty column stays empty rather than falling back to English.
    /// </summary>
    public string GetText(SystemLanguage language) =>
        LanguageColumn.Pick(language, message, cn_sc, cn_tr, de, fr, es, pt, jp, ru, th);
}
