using System.Numerics;

namespace Engine.UI;

/// <summary>Measures laid-out text; the host plugs in the real text engine, headless runs use an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>
    /// The size of <paramref name="text"/> in canvas units: the widest line and the total height.
    /// Lines wrap at <paramref name="maxWidth"/> (positive infinity: only line feeds break).
    /// </summary>
    Vector2 Measure(string text, TextStyle style, float maxWidth);

    /// <summary>
    /// Whether wrapping <paramref name="text"/> at <paramref name="maxWidth"/> cuts a word in the
    /// middle ("Копироват/ь"). This estimate says so when a space-separated word alone is wider than
    /// the line; words in scripts written without spaces (Chinese, Japanese, Thai) are not checked.
    /// A measurer that lays text out answers from the lines it made.
    /// </summary>
    bool CutsWord(string text, TextStyle style, float maxWidth)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') >= 0 && style.RichText) return false; // rich text: its tags are not words
        foreach (var word in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (word.Any(c => c >= '\u0E00' && c <= '\u0E7F' || c >= '\u2E80')) continue;
            if (Measure(word, style, float.PositiveInfinity).X > maxWidth + 0.01f) return true;
        }
        return false;
    }
}
