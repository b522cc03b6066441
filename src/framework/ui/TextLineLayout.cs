using System.Text;
using Engine.Core;
using Engine.UI;

namespace Common.GameCore;

/// <summary>
/// Where the characters of a label sit, line by line, worked out with the text measurer in use
/// (the one that sizes labels): hard line feeds, greedy word wrap at the label's width, and the
/// label's alignment. Rich tags take no room. Characters marked as pictures take the width the
/// caller gives them. Coordinates are the label's local space (origin at its pivot, Y up).
/// </summary>
internal sealed class TextLineLayout
{
    public const char Picture = '\uFFFC';

    private readonly string _plain;
    private readonly TextStyle _style;
    private readonly Func<int, float>? _pictureWidth;
    private readonly List<(int Start, int End)> _lines = new();
    private readonly Rect _rect;
    private readonly float _alignX;
    private readonly float _top;

    private TextLineLayout(string plain, TextStyle style, Func<int, float>? pictureWidth, float wrapWidth, Rect rect, TextAnchor anchor)
    {
        _plain = plain;
        _style = style with { RichText = false };
        _pictureWidth = pictureWidth;
        _rect = rect;
        LineHeight = Math.Max(1f, TextMeasure.Measurer.Measure("A", _style, float.PositiveInfinity).Y);
        BreakLines(wrapWidth);
        _alignX = anchor switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        float alignY = anchor switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        _top = rect.YMax - (rect.Height - LineHeight * _lines.Count) * alignY;
    }

    /// <summary>Lays out plain text (no tags) in the label's rectangle with its settings.</summary>
    public static TextLineLayout For(Text label, string plain, Func<int, float>? pictureWidth = null)
    {
        var rt = label.GameObject.RectTransform;
        var rect = rt?.LocalRect ?? new Rect(0, 0, 0, 0);
        return new TextLineLayout(plain, label.Style, pictureWidth, label.WrapWidth, rect, label.Alignment);
    }

    public float LineHeight { get; }
    public int LineCount => _lines.Count;

    /// <summary>Line of a character (a position at a line's end counts to that line).</summary>
    public int LineOf(int index)
    {
        for (int i = 0; i < _lines.Count; i++)
            if (index < _lines[i].End || (index == _lines[i].End && (i == _lines.Count - 1 || _lines[i + 1].Start > index))) return i;
        return Math.Max(0, _lines.Count - 1);
    }

    public (int Start, int End) Line(int line) => _lines[line];

    public float LineWidth(int line) => Width(_lines[line].Start, _lines[line].End);

    /// <summary>Left edge of the character at <paramref name="index"/> on <paramref name="line"/> (or the line's end).</summary>
    public float X(int line, int index)
    {
        var (start, end) = _lines[line];
        index = Math.Clamp(index, start, end);
        return LineLeft(line) + Width(start, index);
    }

    public float LineLeft(int line) => _rect.X + (_rect.Width - LineWidth(line)) * _alignX;

    public float LineTop(int line) => _top - line * LineHeight;

    public float LineBottom(int line) => LineTop(line) - LineHeight;

    /// <summary>Rectangles covering characters [start, end), one per line they span.</summary>
    public List<Rect> Boxes(int start, int end)
    {
        var boxes = new List<Rect>();
        for (int i = 0; i < _lines.Count; i++)
        {
            int a = Math.Max(start, _lines[i].Start), b = Math.Min(end, _lines[i].End);
            if (a >= b) continue;
            float x0 = X(i, a), x1 = X(i, b);
            boxes.Add(new Rect(x0, LineBottom(i), x1 - x0, LineHeight));
        }
        return boxes;
    }

    /// <summary>Width of characters [from, to) of one line.</summary>
    public float Width(int from, int to)
    {
        if (to <= from) return 0f;
        float w = 0f;
        var run = new StringBuilder();
        for (int i = from; i < to; i++)
        {
            char c = _plain[i];
            if (c == Picture)
            {
                w += Measure(run);
                run.Clear();
                w += _pictureWidth?.Invoke(i) ?? 0f;
            }
            else run.Append(c);
        }
        return w + Measure(run);
    }

    private float Measure(StringBuilder run) =>
        run.Length == 0 ? 0f : TextMeasure.Measurer.Measure(run.ToString(), _style, float.PositiveInfinity).X;

    private void BreakLines(float wrapWidth)
    {
        bool wrap = float.IsFinite(wrapWidth) && wrapWidth > 0;
        int paragraph = 0;
        while (true)
        {
            int nl = _plain.IndexOf('\n', paragraph);
            int end = nl < 0 ? _plain.Length : nl;
            if (!wrap) _lines.Add((paragraph, end));
            else Wrap(paragraph, end, wrapWidth);
            if (nl < 0) break;
            paragraph = nl + 1;
        }
    }

    /// <summary>Greedy wrap: words with their leading spaces; a word longer than the line breaks between characters.</summary>
    private void Wrap(int start, int end, float max)
    {
        int lineStart = start;
        int i = start;
        while (i < end)
        {
            // The next piece: spaces, then a word (a picture is a word of its own).
            int j = i;
            while (j < end && _plain[j] == ' ') j++;
            if (j < end && _plain[j] == Picture) j++;
            else while (j < end && _plain[j] != ' ' && _plain[j] != Picture) j++;
            bool lineHasContent = i > lineStart;
            if (lineHasContent && Width(lineStart, j) > max && HasNonSpace(i, j))
            {
                _lines.Add((lineStart, i));
                while (i < j && _plain[i] == ' ') i++;
                lineStart = i;
            }
            if (Width(lineStart, j) > max && j - lineStart > 1)
            {
                // A single word wider than the line: cut it where it stops fitting.
                int k = lineStart + 1;
                while (k < j)
                {
                    if (Width(lineStart, k + 1) > max)
                    {
                        _lines.Add((lineStart, k));
                        lineStart = k;
                    }
                    k++;
                }
            }
            i = j;
        }
        _lines.Add((lineStart, end));
    }

    private bool HasNonSpace(int from, int to)
    {
        for (int k = from; k < to; k++) if (_plain[k] != ' ') return true;
        return false;
    }

    /// <summary>
    /// Drops markup tags (anything from '&lt;' to the next '&gt;'). <paramref name="map"/> gives, for every
    /// index of <paramref name="text"/> and its end, the index in the plain text.
    /// </summary>
    public static string StripTags(string text, out int[] map)
    {
        map = new int[text.Length + 1];
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    for (int k = i; k <= close; k++) map[k] = sb.Length;
                    i = close + 1;
                    continue;
                }
            }
            map[i] = sb.Length;
            sb.Append(text[i]);
            i++;
        }
        map[text.Length] = sb.Length;
        return sb.ToString();
    }
}
