using System.Globalization;

namespace Engine.Text;

/// <summary>
/// Where a line break cuts a word: between two letters or digits of a script written with spaces
/// (Latin, Cyrillic, Greek, Hebrew, Arabic, …), or inside a katakana word. Breaks next to a space,
/// after a hyphen or a slash, and between Han, kana or Thai characters (scripts written without
/// spaces) are not cuts.
/// </summary>
public static class WordBreaks
{
    /// <summary>Whether a line starting at <paramref name="index"/> of <paramref name="text"/> cuts a word in two.</summary>
    public static bool IsInsideWord(string text, int index)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (index <= 0 || index >= text.Length)
            return false;
        var before = char.IsLowSurrogate(text[index - 1]) && index >= 2 && char.IsHighSurrogate(text[index - 2])
            ? char.ConvertToUtf32(text[index - 2], text[index - 1])
            : text[index - 1];
        var after = char.IsHighSurrogate(text[index]) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1])
            ? char.ConvertToUtf32(text[index], text[index + 1])
            : text[index];
        if (TextLayoutBuilder.IsKatakana(before) && TextLayoutBuilder.IsKatakana(after))
            return true;
        return IsSpacedWordChar(before) && IsSpacedWordChar(after);
    }

    /// <summary>The line starts in <paramref name="layout"/> that cut a word.</summary>
    public static IEnumerable<int> Cuts(TextLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        foreach (var line in layout.Lines.Skip(1))
        {
            if (IsInsideWord(layout.Text, line.Start))
                yield return line.Start;
        }
    }

    private static bool IsSpacedWordChar(int cp)
    {
        if (cp is >= 0x0E00 and <= 0x0E7F || FontLibrary.IsCjk(cp) || cp is >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xAC00 and <= 0xD7FF)
            return false;
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.NonSpacingMark
            or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.DecimalDigitNumber;
    }
}
