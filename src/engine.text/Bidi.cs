using System.Globalization;

namespace Engine.Text;

/// <summary>
/// The Unicode bidirectional algorithm for one paragraph without explicit embeddings: character
/// classes, the paragraph level from the first strong character, the weak and neutral rules and the
/// implicit levels (W1-W7, N1-N2, I1-I2), and the reordering of a line by levels (L2). Embedding and
/// isolate controls count as neutral; mirrored brackets keep their shapes. That covers what the
/// game's labels and input fields hold: Hebrew or Arabic words and numbers among Latin text.
/// </summary>
public static class Bidi
{
    internal enum Kind : byte
    {
        L,
        R,
        AL,
        EN,
        ES,
        ET,
        AN,
        CS,
        NSM,
        BN,
        B,
        S,
        WS,
        ON,
    }

    /// <summary>The embedding level of each UTF-16 unit of <paramref name="text"/> (one paragraph) and the paragraph's own level.</summary>
    public static byte[] ResolveLevels(ReadOnlySpan<char> text, out byte paragraphLevel)
    {
        var n = text.Length;
        var kinds = new Kind[n];
        for (var i = 0; i < n; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < n && char.IsLowSurrogate(text[i + 1]))
            {
                kinds[i] = kinds[i + 1] = KindOf(char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
            }
            else
                kinds[i] = KindOf(text[i]);
        }
        paragraphLevel = 0;
        foreach (var k in kinds)
        {
            if (k == Kind.L)
                break;
            if (k is Kind.R or Kind.AL)
            {
                paragraphLevel = 1;
                break;
            }
        }
        var levels = new byte[n];
        if (n == 0)
            return levels;
        var sos = paragraphLevel == 1 ? Kind.R : Kind.L;
        var anyRtl = false;
        foreach (var k in kinds)
            anyRtl |= k is Kind.R or Kind.AL or Kind.AN;
        if (!anyRtl && paragraphLevel == 0)
            return levels; // all left to right: every level is 0

        // W1: a mark takes the class of the character before it.
        var prev = sos;
        for (var i = 0; i < n; i++)
        {
            if (kinds[i] is Kind.NSM or Kind.BN)
                kinds[i] = prev;
            prev = kinds[i];
        }
        // W2, W3: European digits after Arabic letters are Arabic digits; Arabic letters are right to left.
        var lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            var k = kinds[i];
            if (k is Kind.L or Kind.R or Kind.AL)
                lastStrong = k;
            else if (k == Kind.EN && lastStrong == Kind.AL)
                kinds[i] = Kind.AN;
        }
        for (var i = 0; i < n; i++)
        {
            if (kinds[i] == Kind.AL)
                kinds[i] = Kind.R;
        }
        // W4: one separator between two numbers of a kind joins them.
        for (var i = 1; i + 1 < n; i++)
        {
            var (a, k, b) = (kinds[i - 1], kinds[i], kinds[i + 1]);
            if (k == Kind.ES && a == Kind.EN && b == Kind.EN)
                kinds[i] = Kind.EN;
            else if (k == Kind.CS && a == b && a is Kind.EN or Kind.AN)
                kinds[i] = a;
        }
        // W5: terminators (currency, per cent) next to European digits are digits.
        for (var i = 0; i < n; i++)
        {
            if (kinds[i] != Kind.ET)
                continue;
            var end = i;
            while (end < n && kinds[end] == Kind.ET)
                end++;
            var touches = (i > 0 && kinds[i - 1] == Kind.EN) || (end < n && kinds[end] == Kind.EN);
            for (var j = i; j < end; j++)
                kinds[j] = touches ? Kind.EN : Kind.ON;
            i = end - 1;
        }
        // W6: the separators and terminators left are neutral.
        for (var i = 0; i < n; i++)
        {
            if (kinds[i] is Kind.ES or Kind.ET or Kind.CS)
                kinds[i] = Kind.ON;
        }
        // W7: European digits after left-to-right text are left to right.
        lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            var k = kinds[i];
            if (k is Kind.L or Kind.R)
                lastStrong = k;
            else if (k == Kind.EN && lastStrong == Kind.L)
                kinds[i] = Kind.L;
        }
        // N1, N2: neutrals between two of one direction take it (digits count as right to left), else the paragraph's.
        for (var i = 0; i < n; i++)
        {
            if (!IsNeutral(kinds[i]))
                continue;
            var end = i;
            while (end < n && IsNeutral(kinds[end]))
                end++;
            var before = i == 0 ? sos : Strong(kinds[i - 1]);
            var after = end == n ? sos : Strong(kinds[end]);
            var resolved = before == after ? before : sos;
            for (var j = i; j < end; j++)
                kinds[j] = resolved;
            i = end - 1;
        }
        // I1, I2: the implicit levels.
        for (var i = 0; i < n; i++)
        {
            var k = kinds[i];
            levels[i] = (byte)(paragraphLevel == 0
                ? k switch { Kind.R => 1, Kind.AN or Kind.EN => 2, _ => 0 }
                : k switch { Kind.L or Kind.EN or Kind.AN => 2, _ => 1 });
        }
        // L1: trailing white space and tabs go back to the paragraph's level.
        for (var i = n - 1; i >= 0 && IsWhite(text[i]); i--)
            levels[i] = paragraphLevel;
        return levels;
    }

    /// <summary>
    /// L2: the visual order of items with the given levels, as indices into them, left to right:
    /// from the highest level down to the lowest odd one, each run at that level or higher is reversed.
    /// </summary>
    public static int[] VisualOrder(ReadOnlySpan<byte> levels)
    {
        var order = new int[levels.Length];
        for (var i = 0; i < order.Length; i++)
            order[i] = i;
        if (levels.Length == 0)
            return order;
        byte highest = 0, lowestOdd = byte.MaxValue;
        foreach (var l in levels)
        {
            highest = Math.Max(highest, l);
            if ((l & 1) == 1)
                lowestOdd = Math.Min(lowestOdd, l);
        }
        for (int level = highest; level >= lowestOdd && level > 0; level--)
        {
            var i = 0;
            while (i < order.Length)
            {
                if (levels[order[i]] < level)
                {
                    i++;
                    continue;
                }
                var end = i;
                while (end < order.Length && levels[order[end]] >= level)
                    end++;
                Array.Reverse(order, i, end - i);
                i = end;
            }
        }
        return order;
    }

    /// <summary>Whether any character of the text is written right to left (Hebrew, Arabic and their neighbours).</summary>
    public static bool HasRightToLeft(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (KindOf(c) is Kind.R or Kind.AL)
                return true;
        }
        return false;
    }

    private static bool IsNeutral(Kind k) => k is Kind.ON or Kind.WS or Kind.S or Kind.B;

    private static Kind Strong(Kind k) => k is Kind.L ? Kind.L : Kind.R; // R, EN and AN

    private static bool IsWhite(char c) => c is ' ' or '\t' or '\u3000' or '\u00A0' || char.GetUnicodeCategory(c) == UnicodeCategory.SpaceSeparator;

    internal static Kind KindOf(int cp)
    {
        switch (cp)
        {
            case '\n' or '\r' or 0x1C or 0x1D or 0x1E or 0x85 or 0x2029:
                return Kind.B;
            case '\t' or 0x0B or 0x1F:
                return Kind.S;
            case ' ' or '\f' or 0x2028:
                return Kind.WS;
            case 0x200E:
                return Kind.L;
            case 0x200F:
                return Kind.R;
            case 0x061C:
                return Kind.AL;
            case '+' or '-' or 0x207A or 0x207B or 0x208A or 0x208B or 0x2212 or 0xFB29 or 0xFE62 or 0xFE63 or 0xFF0B or 0xFF0D:
                return Kind.ES;
            case ',' or '.' or '/' or ':' or 0x00A0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52 or 0xFE55 or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A:
                return Kind.CS;
            case '#' or '%' or 0x00B0 or 0x00B1 or 0x2030 or 0x2031 or 0x2032 or 0x2033 or 0x2034 or 0x066A:
                return Kind.ET;
        }
        if (cp is >= '0' and <= '9' or >= 0x06F0 and <= 0x06F9 or >= 0x2070 and <= 0x2079 or >= 0x2080 and <= 0x2089 or >= 0xFF10 and <= 0xFF19)
            return Kind.EN;
        if (cp is >= 0x0660 and <= 0x0669 or 0x066B or 0x066C or >= 0x0600 and <= 0x0605 or 0x06DD or 0x08E2)
            return Kind.AN;
        if (cp < 0x10000 && char.IsControl((char)cp))
            return Kind.BN;
        var cat = cp < 0x10000 ? CharUnicodeInfo.GetUnicodeCategory((char)cp) : CharUnicodeInfo.GetUnicodeCategory(cp);
        if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
            return Kind.NSM;
        if (cat == UnicodeCategory.Format)
            return Kind.BN;
        if (cat == UnicodeCategory.CurrencySymbol)
            return Kind.ET;
        if (cat == UnicodeCategory.SpaceSeparator)
            return Kind.WS;
        if (cp is >= 0x0590 and <= 0x05FF or >= 0x07C0 and <= 0x085F or >= 0xFB1D and <= 0xFB4F or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EDFF)
            return Kind.R;
        if (cp is >= 0x0600 and <= 0x07BF or >= 0x0860 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF or >= 0x1EE00 and <= 0x1EEFF)
            return Kind.AL;
        return cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.PrivateUse
            ? Kind.L
            : Kind.ON;
    }
}
