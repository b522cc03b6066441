using System.Globalization;
using System.Text;

namespace Engine.Text;

/// <summary>
/// Turns markup into plain text and styles. Recognised: color, size, b, i, a href, quad and the
/// AddUnderLineDistance marker inside links. Anything it cannot read is kept as literal text, so
/// parsing never fails.
/// </summary>
internal static class RichTextParser
{
    public const char ObjectReplacement = '\uFFFC';
    private const float MinSize = 1f;
    private const float MaxSize = 1000f;
    private const string ExtraUnderlineMarker = "addunderlinedistance";

    public static RichText Parse(string? text, TextStyle style)
    {
        var p = new State(style);
        text ??= string.Empty;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<' && style.Rich && p.TryTag(text, ref i))
                continue;
            if (c == '\r')
            {
                // CR LF and lone CR both end a line.
                p.Append('\n');
                i += i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                continue;
            }
            // Tabs show as spaces; other control characters have no glyph and are dropped.
            if (c == '\t')
                p.Append(' ');
            else if (c == '\n' || !char.IsControl(c))
                p.Append(c == ObjectReplacement ? '\uFFFD' : c);
            i++;
        }
        return p.Finish();
    }

    private sealed class State(TextStyle style)
    {
        private readonly StringBuilder _text = new();
        private readonly List<int> _styleOf = [];
        private readonly List<CharStyle> _styles = [];
        private readonly Dictionary<CharStyle, int> _styleIndex = [];
        private readonly List<ParsedLink> _links = [];
        private readonly List<ParsedQuad> _quads = [];
        private readonly Stack<TextColor> _colors = new();
        private readonly Stack<float> _sizes = new();
        private int _bold;
        private int _italic;
        private int _current = -1;

        // Open link, if any.
        private string? _href;
        private int _linkStart;
        private TextColor? _linkOwnColor;
        private TextColor? _linkPushedColor;
        private bool? _linkUnderline;
        private bool _linkExtraDistance;

        private float BaseSize => MathF.Max(MinSize, float.IsFinite(style.FontSize) ? style.FontSize : MinSize);
        private float Size => _sizes.Count > 0 ? _sizes.Peek() : BaseSize;
        private TextColor Color => _colors.Count > 0 ? _colors.Peek() : style.Color;

        public void Append(char c, int quad = -1)
        {
            // Styles change only at tags; plain runs reuse the last one.
            var idx = quad < 0 && _current >= 0 ? _current : StyleIndex(quad);
            if (quad < 0)
                _current = idx;
            _text.Append(c);
            _styleOf.Add(idx);
        }

        private int StyleIndex(int quad)
        {
            var cs = new CharStyle(Color, Size, style.Bold || _bold > 0, style.Italic || _italic > 0, _href is null ? -1 : _links.Count, quad);
            if (!_styleIndex.TryGetValue(cs, out var idx))
            {
                idx = _styles.Count;
                _styles.Add(cs);
                _styleIndex[cs] = idx;
            }
            return idx;
        }

        public RichText Finish()
        {
            if (_href is not null)
                CloseLink();
            _current = -1;
            return new RichText { Text = _text.ToString(), StyleOf = [.. _styleOf], Styles = _styles, Links = _links, Quads = _quads };
        }

        /// <summary>Reads a tag at text[i] == '&lt;'; on success advances i past it.</summary>
        public bool TryTag(string text, ref int i)
        {
            var close = text.IndexOf('>', i + 1);
            if (close < 0)
                return false;
            var body = text.AsSpan(i + 1, close - i - 1);
            // "a < b > c" is text: a tag starts right after its '<'.
            if (body.Length == 0 || char.IsWhiteSpace(body[0]) || body.Contains('<') || body.Contains('\n'))
                return false;
            if (!Apply(body.ToString(), text, close + 1, out var consumedAfter))
                return false;
            _current = -1;
            i = close + 1 + consumedAfter;
            return true;
        }

        private bool Apply(string body, string text, int after, out int consumedAfter)
        {
            consumedAfter = 0;
            var lower = body.TrimEnd().ToLowerInvariant();
            switch (lower)
            {
                case "/color":
                    return _colors.TryPop(out _);
                case "/size":
                    return _sizes.TryPop(out _);
                case "b":
                    _bold++;
                    return true;
                case "/b":
                    if (_bold == 0)
                        return false;
                    _bold--;
                    return true;
                case "i":
                    _italic++;
                    return true;
                case "/i":
                    if (_italic == 0)
                        return false;
                    _italic--;
                    return true;
                case "/a":
                    if (_href is null)
                        return false;
                    CloseLink();
                    return true;
                case "/quad":
                    return true;
                case ExtraUnderlineMarker:
                case "/" + ExtraUnderlineMarker:
                    if (_href is not null && lower[0] != '/')
                        _linkExtraDistance = true;
                    return true;
            }

            if (TryValue(body, "color", out var colorText))
            {
                if (!TextColor.TryParse(colorText, out var color))
                    return false;
                _colors.Push(color);
                if (_href is not null)
                    _linkOwnColor ??= color;
                return true;
            }
            if (TryValue(body, "size", out var sizeText))
            {
                if (!TryNumber(sizeText, Size, out var size))
                    return false;
                _sizes.Push(Math.Clamp(size, MinSize, MaxSize));
                return true;
            }
            if (lower.StartsWith("a ", StringComparison.Ordinal))
                return OpenLink(body, text, after);
            if (lower.StartsWith("quad", StringComparison.Ordinal) && (lower.Length == 4 || char.IsWhiteSpace(lower[4]) || lower[4] == '/'))
            {
                if (!AddQuad(body[4..]))
                    return false;
                // The picture form closes with its own end tag; take it along.
                const string end = "</quad>";
                if (string.Compare(text, after, end, 0, end.Length, StringComparison.OrdinalIgnoreCase) == 0)
                    consumedAfter = end.Length;
                return true;
            }
            return false;
        }

        private bool OpenLink(string body, string text, int after)
        {
            if (_href is not null)
                return false;
            var attrs = ReadAttributes(body.AsSpan(1));
            if (attrs is null || !attrs.TryGetValue("href", out var href) || href.Length == 0)
                return false;
            TextColor? ownColor = null;
            if (attrs.TryGetValue("color", out var colorText))
            {
                if (!TextColor.TryParse(colorText, out var c))
                    return false;
                ownColor = c;
            }
            bool? underline = null;
            if (attrs.TryGetValue("underline", out var underlineText))
            {
                if (!TryFlag(underlineText, out var u))
                    return false;
                underline = u;
            }
            var end = text.IndexOf("</a>", after, StringComparison.OrdinalIgnoreCase);
            if (end < 0)
                return false;
            _href = href;
            _linkStart = _text.Length;
            _linkOwnColor = ownColor;
            _linkUnderline = underline;
            _linkExtraDistance = false;
            // A link that brings its own colour tag keeps its text as written.
            var inner = text.AsSpan(after, end - after);
            _linkPushedColor = ownColor ?? (inner.Contains("<color=", StringComparison.OrdinalIgnoreCase) ? null : style.LinkColor);
            if (_linkPushedColor is { } pushed)
                _colors.Push(pushed);
            return true;
        }

        private void CloseLink()
        {
            if (_linkPushedColor is not null)
                _colors.TryPop(out _);
            var color = _linkOwnColor ?? _linkPushedColor ?? Color;
            _links.Add(new ParsedLink(_href!, _linkStart, _text.Length, color, _linkExtraDistance, _linkUnderline ?? style.LinkUnderline));
            _href = null;
        }

        private static bool TryFlag(string text, out bool value)
        {
            switch (Unquote(text.Trim()).ToLowerInvariant())
            {
                case "true" or "1" or "yes" or "on":
                    value = true;
                    return true;
                case "false" or "0" or "no" or "off":
                    value = false;
                    return true;
                default:
                    value = false;
                    return false;
            }
        }

        private bool AddQuad(string attrText)
        {
            var attrs = ReadAttributes(attrText.AsSpan());
            if (attrs is null)
                return false;
            var size = Size;
            float? width = null, height = null;
            if (attrs.TryGetValue("width", out var w))
            {
                if (!TryNumber(w, size, out var v))
                    return false;
                width = v;
            }
            foreach (var key in (ReadOnlySpan<string>)["size", "height"])
            {
                if (attrs.TryGetValue(key, out var h))
                {
                    if (!TryNumber(h, size, out var v))
                        return false;
                    height = v;
                }
            }
            float offsetY = 0, extraX = 0;
            if (attrs.TryGetValue("offset", out var off))
            {
                var parts = off.Split(',');
                if (parts.Length > 2 || !TryNumber(parts[0], size, out offsetY))
                    return false;
                if (parts.Length == 2 && parts[1].Length > 0 && !TryNumber(parts[1], size, out extraX))
                    return false;
            }
            var qw = Math.Clamp(width ?? height ?? size, 0, MaxSize);
            var qh = Math.Clamp(height ?? qw, 0, MaxSize);
            _quads.Add(new ParsedQuad(attrs.GetValueOrDefault("name", string.Empty), _text.Length, qw, qh, offsetY, extraX));
            Append(ObjectReplacement, _quads.Count - 1);
            return true;
        }

        /// <summary>"key=value" (value may be quoted) or null when the body has another shape.</summary>
        private static bool TryValue(string body, string key, out string value)
        {
            value = string.Empty;
            var t = body.Trim();
            if (t.Length <= key.Length || !t.StartsWith(key, StringComparison.OrdinalIgnoreCase))
                return false;
            var rest = t[key.Length..].TrimStart();
            if (rest.Length == 0 || rest[0] != '=')
                return false;
            value = Unquote(rest[1..].Trim());
            return true;
        }

        /// <summary>Whitespace-separated key=value pairs, values optionally quoted; null when malformed.</summary>
        private static Dictionary<string, string>? ReadAttributes(ReadOnlySpan<char> s)
        {
            var result = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            var i = 0;
            while (true)
            {
                while (i < s.Length && char.IsWhiteSpace(s[i]))
                    i++;
                if (i >= s.Length || (s[i] == '/' && i == s.Length - 1))
                    return result;
                var keyStart = i;
                while (i < s.Length && s[i] != '=' && !char.IsWhiteSpace(s[i]))
                    i++;
                var key = s[keyStart..i].ToString();
                while (i < s.Length && char.IsWhiteSpace(s[i]))
                    i++;
                if (key.Length == 0 || i >= s.Length || s[i] != '=')
                    return null;
                i++;
                while (i < s.Length && char.IsWhiteSpace(s[i]))
                    i++;
                if (i >= s.Length)
                    return null;
                string value;
                if (s[i] is '"' or '\'')
                {
                    var q = s[i];
                    var end = s[(i + 1)..].IndexOf(q);
                    if (end < 0)
                        return null;
                    value = s.Slice(i + 1, end).ToString();
                    i += end + 2;
                }
                else
                {
                    var start = i;
                    while (i < s.Length && !char.IsWhiteSpace(s[i]) && !(s[i] == '/' && i == s.Length - 1))
                        i++;
                    value = s[start..i].ToString();
                }
                result[key] = value;
            }
        }

        private static string Unquote(string s) =>
            s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0] ? s[1..^1] : s;

        /// <summary>A number of pixels; "120%" is relative to <paramref name="relativeTo"/>.</summary>
        private static bool TryNumber(string text, float relativeTo, out float value)
        {
            var s = Unquote(text.Trim());
            var percent = s.EndsWith('%');
            if (percent)
                s = s[..^1];
            else if (s.EndsWith("px", StringComparison.OrdinalIgnoreCase))
                s = s[..^2];
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value))
                return false;
            if (percent)
                value = relativeTo * value / 100f;
            return true;
        }
    }
}
