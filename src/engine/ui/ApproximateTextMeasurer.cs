using System.Numerics;
using System.Text;

namespace Engine.UI;

/// <summary>
/// An estimate without fonts: 0.55 em per character (1 em for CJK and other wide characters),
/// 1.2 em per line, greedy word wrap. Markup tags take no room.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float CharWidthEm = 0.55f;
    public const float WideCharWidthEm = 1f;
    public const float LineHeightEm = 1.2f;

    public Vector2 Measure(string text, TextStyle style, float maxWidth)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        float size = Math.Max(1f, style.FontSize);
        string plain = style.RichText ? StripTags(text) : text;
        float lineHeight = size * LineHeightEm * (style.LineSpacing > 0 ? style.LineSpacing : 1f);
        bool wrap = !float.IsInfinity(maxWidth) && maxWidth > 0;

        float widest = 0;
        int lines = 0;
        foreach (var paragraph in plain.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap)
            {
                widest = Math.Max(widest, Width(paragraph, size, style.CharacterSpacing));
                lines++;
                continue;
            }
            float lineWidth = 0;
            bool lineHasContent = false;
            foreach (var piece in SplitKeepingSpaces(paragraph))
            {
                var word = piece;
                float w = Width(word, size, style.CharacterSpacing);
                if (lineHasContent && lineWidth + w > maxWidth && word.Trim().Length > 0)
                {
                    widest = Math.Max(widest, lineWidth);
                    lines++;
                    lineWidth = 0;
                    lineHasContent = false;
                    word = word.TrimStart(' ');
                    w = Width(word, size, style.CharacterSpacing);
                }
                if (w > maxWidth && word.Trim().Length > 0)
                {
                    // A word longer than the line breaks between characters.
                    foreach (var ch in word)
                    {
                        float cw = Width(ch.ToString(), size, style.CharacterSpacing);
                        if (lineHasContent && lineWidth + cw > maxWidth)
                        {
                            widest = Math.Max(widest, lineWidth);
                            lines++;
                            lineWidth = 0;
                        }
                        lineWidth += cw;
                        lineHasContent = true;
                    }
                    continue;
                }
                lineWidth += w;
                lineHasContent = true;
            }
            widest = Math.Max(widest, lineWidth);
            lines++;
        }
        return new Vector2(widest, lines * lineHeight);
    }

    private static float Width(string s, float size, float spacing)
    {
        float w = 0;
        foreach (var ch in s) w += (IsWide(ch) ? WideCharWidthEm : CharWidthEm) * size + spacing;
        return w;
    }

    private static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u115F' or >= '\u2E80' and <= '\uA4CF' or >= '\uAC00' and <= '\uD7A3'
            or >= '\uF900' and <= '\uFAFF' or >= '\uFE30' and <= '\uFE4F' or >= '\uFF00' and <= '\uFF60' or >= '\uFFE0' and <= '\uFFE6';

    /// <summary>Words with their leading spaces ("a bc d" gives "a", " bc", " d").</summary>
    private static IEnumerable<string> SplitKeepingSpaces(string s)
    {
        var sb = new StringBuilder();
        bool inWord = false;
        foreach (var ch in s)
        {
            if (ch == ' ' && inWord)
            {
                yield return sb.ToString();
                sb.Clear();
                inWord = false;
            }
            sb.Append(ch);
            if (ch != ' ') inWord = true;
        }
        if (sb.Length > 0) yield return sb.ToString();
    }

    /// <summary>Removes markup tags (anything between '&lt;' and the next '&gt;').</summary>
    public static string StripTags(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int end = text.IndexOf('>', i + 1);
                if (end > i) { i = end + 1; continue; }
            }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }
}
