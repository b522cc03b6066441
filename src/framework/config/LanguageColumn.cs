namespace Common.GameCore;

/// <summary>
/// Which language column of a text table a device language reads. The text tables share these columns (whatever
/// else they carry); a language without a column of its own, Korean included, reads the default column.
/// </summary>
public static class LanguageColumn
{
    /// <summary>
    /// The text of the column for <paramref name="language"/>. An empty column stays empty rather than falling back,
    /// and a missing one reads as empty. Chinese of no stated script reads the simplified column unless
    /// <paramref name="chineseReadsSimplified"/> is false; then it reads the default column.
    /// </summary>
    public static string Pick(
        SystemLanguage language,
        string? fallback,
        string? simplifiedChinese,
        string? traditionalChinese,
        string? german,
        string? french,
        string? spanish,
        string? portuguese,
        string? japanese,
        string? russian,
        string? thai,
        bool chineseReadsSimplified = true) => (language switch
        {
            SystemLanguage.Chinese when chineseReadsSimplified => simplifiedChinese,
            SystemLanguage.ChineseSimplified => simplifiedChinese,
            SystemLanguage.ChineseTraditional => traditionalChinese,
            SystemLanguage.German => german,
            SystemLanguage.French => french,
            SystemLanguage.Spanish => spanish,
            SystemLanguage.Portuguese => portuguese,
            SystemLanguage.Japanese => japanese,
            SystemLanguage.Russian => russian,
            SystemLanguage.Thai => thai,
            _ => fallback,
        }) ?? "";
}
