using System.Globalization;
using SkiaSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Engine.Text;

/// <summary>
/// Markup → shaped runs → lines. Text is cut into grapheme clusters, clusters into runs of one
/// typeface, style and bidirectional level (font fallback per code point, levels from
/// <see cref="Bidi"/>), runs are shaped with HarfBuzz in their own direction, and lines are filled
/// greedily in logical order: breaks after spaces, between CJK characters (not inside a katakana
/// word), and inside a word only when the word alone is wider than the line. Each line is then
/// placed in visual order, so right-to-left words read from the right. A cluster the fonts cannot
/// draw (an emoji sequence without an emoji font) is one box, however many characters it holds.
/// </summary>
internal static class TextLayoutBuilder
{
    private const float SyntheticItalicSkew = -0.25f;
    private const float Epsilon = 0.01f;

    private enum AtomKind : byte
    {
        Text,
        Space,
        Quad,
    }

    /// <summary>A run of characters drawn with one face and style.</summary>
    private sealed class Item
    {
        public required FontFace Face { get; init; }
        public required CharStyle Style { get; init; }
        public float SkewX { get; init; }
        public float Ascent { get; init; }
        public float Descent { get; init; }
        public float Leading { get; init; }
    }

    private struct Glyph
    {
        public ushort Id;
        public float X;      // from the atom's pen position
        public float Y;      // from the baseline
        public int Cluster;
    }

    /// <summary>The unit of line breaking: one grapheme cluster (or a ligature of several).</summary>
    private struct Atom
    {
        public int Start;
        public int End;
        public int Item;
        public int GlyphStart;
        public int GlyphCount;
        public float Advance;     // glyph advances plus character spacing
        public AtomKind Kind;
        public bool Cjk;
        public int FirstCodePoint;
        public int Quad;
        public byte Level;        // bidirectional embedding level (odd: right to left)
    }

    public static SKFont CreateFont(SKTypeface typeface, float size, bool fakeBold, float skewX) =>
        new(typeface, size)
        {
            Subpixel = true,
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.Slight,
            Embolden = fakeBold,
            SkewX = skewX,
        };

    public static TextLayout Build(string source, TextStyle style, FontLibrary fonts)
    {
        var pass = new Pass(RichTextParser.Parse(source, style), style, fonts);
        pass.Itemize();
        pass.BreakLines();
        pass.MeasureLines();
        pass.PlaceLines();
        return pass.Finish();
    }

    /// <summary>
    /// One layout, phase by phase: itemize the paragraphs into shaped atoms, break them into lines,
    /// measure the lines, place runs, pictures and link boxes, then decorate the links.
    /// </summary>
    private sealed class Pass
    {
        private readonly RichText _rich;
        private readonly string _text;
        private readonly TextStyle _style;
        private readonly FontLibrary _fonts;
        private readonly CjkRegion _region;
        private readonly float _spacing;
        private readonly float? _maxWidth;
        private readonly bool _wrap;
        private readonly float _lineSpacing;

        private readonly List<Item> _items = new();
        private readonly Dictionary<(SKTypeface, bool, int), int> _itemIndex = new();
        private readonly List<Glyph> _glyphs = new();
        private readonly List<Atom> _atoms = new();
        private readonly List<(int FirstAtom, int EndAtom, int TextStart, int TextEnd)> _paragraphs = new();
        private readonly List<(int First, int End, int VisibleEnd, int TextStart, int TextEnd)> _lineRanges = new();

        private float[] _lineWidths = [];
        private float[] _lineHeights = [];
        private float[] _lineAscents = [];
        private float[] _lineDescents = [];
        private float _contentWidth, _contentHeight, _boxWidth, _boxHeight;

        private readonly List<TextLine> _lines = new();
        private readonly List<TextQuad> _quads = new();
        private readonly List<(int Line, TextRect Box)>[] _linkBoxes;

        public Pass(RichText rich, TextStyle style, FontLibrary fonts)
        {
            _rich = rich;
            _text = rich.Text;
            _style = style;
            _fonts = fonts;
            _region = FontLibrary.RegionFromLanguage(style.Language);
            _spacing = float.IsFinite(style.CharacterSpacing) ? style.CharacterSpacing : 0f;
            _maxWidth = style.MaxWidth is { } mw && float.IsFinite(mw) ? MathF.Max(0, mw) : null;
            _wrap = style.Wrap && _maxWidth is not null;
            _lineSpacing = float.IsFinite(style.LineSpacing) && style.LineSpacing >= 0 ? style.LineSpacing : 1f;
            _linkBoxes = new List<(int Line, TextRect Box)>[rich.Links.Count];
            for (var k = 0; k < _linkBoxes.Length; k++)
                _linkBoxes[k] = [];
        }

        /// <summary>Cuts the text into paragraphs and each paragraph into shaped atoms.</summary>
        public void Itemize()
        {
            var ps = 0;
            while (ps <= _text.Length)
            {
                var nl = _text.IndexOf('\n', ps);
                var pe = nl < 0 ? _text.Length : nl;
                var first = _atoms.Count;
                BuildAtoms(_text, ps, pe, _rich, _fonts, _region, _spacing, _items, _itemIndex, _glyphs, _atoms);
                _paragraphs.Add((first, _atoms.Count, ps, pe));
                if (nl < 0)
                    break;
                ps = nl + 1;
            }
        }

        /// <summary>Breaks each paragraph into lines (atom ranges), greedily.</summary>
        public void BreakLines()
        {
            foreach (var (firstAtom, endAtom, ts, te) in _paragraphs)
            {
                if (firstAtom == endAtom)
                {
                    _lineRanges.Add((firstAtom, endAtom, endAtom, ts, te));
                    continue;
                }
                var lineStart = firstAtom;
                var i = firstAtom;
                var width = 0f;
                var lastBreak = -1;
                while (i < endAtom)
                {
                    var a = _atoms[i];
                    if (_wrap && a.Kind != AtomKind.Space && i > lineStart && width + a.Advance - Trail(a, _spacing) > _maxWidth!.Value + Epsilon)
                    {
                        var breakAt = lastBreak >= lineStart ? lastBreak + 1 : EmergencyBreak(_atoms, lineStart, i);
                        AddLine(lineStart, breakAt, endAtom, te);
                        lineStart = i = breakAt;
                        width = 0;
                        lastBreak = -1;
                        continue;
                    }
                    width += a.Advance;
                    if (i + 1 < endAtom && BreakAfter(a, _atoms[i + 1]))
                        lastBreak = i;
                    i++;
                }
                AddLine(lineStart, endAtom, endAtom, te);
            }
        }

        private void AddLine(int from, int to, int paragraphEnd, int paragraphTextEnd)
        {
            var visible = to;
            while (visible > from && _atoms[visible - 1].Kind == AtomKind.Space)
                visible--;
            var textStart = _atoms[from].Start;
            var textEnd = to < paragraphEnd ? _atoms[to].Start : paragraphTextEnd;
            _lineRanges.Add((from, to, visible, textStart, textEnd));
        }

        /// <summary>Line metrics, the content and box sizes.</summary>
        public void MeasureLines()
        {
            var count = _lineRanges.Count;
            _lineWidths = new float[count];
            _lineHeights = new float[count];
            _lineAscents = new float[count];
            _lineDescents = new float[count];
            for (var l = 0; l < count; l++)
            {
                var (first, end, visible, ts, _) = _lineRanges[l];
                float ascent = 0, descent = 0, leading = 0;
                var any = false;
                for (var i = first; i < end; i++)
                {
                    var it = _items[_atoms[i].Item];
                    ascent = MathF.Max(ascent, it.Ascent);
                    descent = MathF.Max(descent, it.Descent);
                    leading = MathF.Max(leading, it.Leading);
                    any = true;
                }
                if (!any)
                {
                    // An empty line takes the height of the main face at the size in force there.
                    var size = ts < _text.Length ? _rich.StyleAt(ts).Size : ts > 0 ? _rich.StyleAt(ts - 1).Size : MathF.Max(1, _style.FontSize);
                    var m = _fonts.MetricsOf(_fonts.GetTypeface(FontScript.Latin, _style.Bold), size);
                    (ascent, descent, leading) = m;
                }
                var w = 0f;
                for (var i = first; i < visible; i++)
                    w += _atoms[i].Advance;
                _lineWidths[l] = visible > first ? MathF.Max(0, w - Trail(_atoms[visible - 1], _spacing)) : 0;
                _lineAscents[l] = ascent;
                _lineDescents[l] = descent;
                _lineHeights[l] = (ascent + descent + leading) * _lineSpacing;
            }

            _contentWidth = count == 0 ? 0 : _lineWidths.Max();
            _contentHeight = _lineHeights.Sum();
            _boxWidth = _maxWidth ?? _contentWidth;
            _boxHeight = _style.BoxHeight is { } bh && float.IsFinite(bh) ? MathF.Max(0, bh) : _contentHeight;
        }

        /// <summary>Places every line: its glyph runs, its pictures and the boxes of the links on it.</summary>
        public void PlaceLines()
        {
            var y = _style.VerticalAlign switch
            {
                VerticalTextAlign.Middle => (_boxHeight - _contentHeight) / 2f,
                VerticalTextAlign.Bottom => _boxHeight - _contentHeight,
                _ => 0f,
            };
            for (var l = 0; l < _lineRanges.Count; l++)
            {
                PlaceLine(l, y);
                y += _lineHeights[l];
            }
        }

        private void PlaceLine(int l, float y)
        {
            var (first, end, visible, ts, te) = _lineRanges[l];
            var x = _style.HorizontalAlign switch
            {
                HorizontalTextAlign.Center => (_boxWidth - _lineWidths[l]) / 2f,
                HorizontalTextAlign.Right => _boxWidth - _lineWidths[l],
                _ => 0f,
            };
            var height = _lineHeights[l];
            var baseline = y + (height - _lineAscents[l] - _lineDescents[l]) / 2f + _lineAscents[l];
            var runs = new List<GlyphRun>();
            var pen = 0f;       // x of the current atom from the line's left edge
            var runPen = 0f;    // x where the open run starts
            var linkFrom = new float[_linkBoxes.Length];
            var linkTo = new float[_linkBoxes.Length];
            Array.Fill(linkFrom, float.NaN);
            Array.Fill(linkTo, float.NaN);
            var order = VisualOrder(first, end, visible);
            var runStart = 0;
            for (var v = 0; v < order.Length; v++)
            {
                var i = order[v];
                var a = _atoms[i];
                if (i < visible && _items[a.Item].Style.Link is var link and >= 0)
                {
                    var from = x + pen;
                    var to = x + pen + a.Advance - (v == visible - first - 1 ? Trail(a, _spacing) : 0);
                    linkFrom[link] = float.IsNaN(linkFrom[link]) ? from : MathF.Min(linkFrom[link], from);
                    linkTo[link] = float.IsNaN(linkTo[link]) ? to : MathF.Max(linkTo[link], to);
                }
                if (a.Kind == AtomKind.Quad)
                {
                    var q = _rich.Quads[a.Quad];
                    var (_, qDescent, _) = _fonts.MetricsOf(_fonts.GetTypeface(FontScript.Latin, _style.Bold), _items[a.Item].Style.Size);
                    var bottom = baseline + qDescent - q.OffsetY;
                    _quads.Add(new TextQuad(q.Name, q.Index, l, new TextRect(x + pen + q.ExtraX, bottom - q.Height, q.Width, q.Height), q.ExtraX));
                }
                pen += a.Advance;
                // A run ends where the item or the level changes or a picture interrupts it.
                var last = v + 1 == order.Length;
                if (last || _atoms[order[v + 1]].Item != a.Item || _atoms[order[v + 1]].Level != a.Level
                    || a.Kind == AtomKind.Quad || _atoms[order[v + 1]].Kind == AtomKind.Quad)
                {
                    if (a.Kind != AtomKind.Quad)
                        runs.Add(MakeRun(order.AsSpan(runStart, v + 1 - runStart), x + runPen, baseline));
                    runStart = v + 1;
                    runPen = pen;
                }
            }
            for (var k = 0; k < _linkBoxes.Length; k++)
            {
                if (!float.IsNaN(linkFrom[k]))
                    _linkBoxes[k].Add((l, new TextRect(linkFrom[k], y, MathF.Max(0, linkTo[k] - linkFrom[k]), height)));
            }
            _lines.Add(new TextLine(ts, te - ts, x, y, _lineWidths[l], height, baseline, runs));
        }

        /// <summary>
        /// The atoms of line [first, end) in the order they are drawn, left to right: the visible
        /// ones reordered by their levels, the trailing spaces after them.
        /// </summary>
        private int[] VisualOrder(int first, int end, int visible)
        {
            var order = new int[end - first];
            var levels = new byte[visible - first];
            var mixed = false;
            for (var i = first; i < visible; i++)
            {
                levels[i - first] = _atoms[i].Level;
                mixed |= _atoms[i].Level != 0;
            }
            var visual = mixed ? Bidi.VisualOrder(levels) : null;
            for (var k = 0; k < order.Length; k++)
                order[k] = first + (visual is not null && k < visual.Length ? visual[k] : k);
            return order;
        }

        /// <summary>The glyphs of the given atoms, in drawing order, as one run starting at <paramref name="penX"/>.</summary>
        private GlyphRun MakeRun(ReadOnlySpan<int> atomsInOrder, float penX, float baseline)
        {
            var it = _items[_atoms[atomsInOrder[0]].Item];
            var n = 0;
            foreach (var i in atomsInOrder)
                n += _atoms[i].GlyphCount;
            var ids = new ushort[n];
            var pos = new SKPoint[n];
            var clusters = new int[n];
            var g = 0;
            foreach (var i in atomsInOrder)
            {
                var a = _atoms[i];
                for (var j = 0; j < a.GlyphCount; j++, g++)
                {
                    var gl = _glyphs[a.GlyphStart + j];
                    ids[g] = gl.Id;
                    pos[g] = new SKPoint(penX + gl.X, baseline + gl.Y);
                    clusters[g] = gl.Cluster;
                }
                penX += a.Advance;
            }
            return new GlyphRun(it.Face.Typeface, it.Style.Size, it.Face.FakeBold, it.SkewX, it.Style.Color, ids, pos, clusters,
                colour: _fonts.Emoji is { } emoji && ReferenceEquals(it.Face.Typeface, emoji));
        }

        /// <summary>The links with their boxes, and underlines where a link asks for one.</summary>
        public TextLayout Finish()
        {
            var links = new List<TextLink>(_rich.Links.Count);
            var decorations = new List<TextDecoration>();
            for (var k = 0; k < _rich.Links.Count; k++)
            {
                var pl = _rich.Links[k];
                links.Add(new TextLink(pl.Href, pl.Start, pl.End - pl.Start, pl.Color, pl.Underline, pl.ExtraUnderlineDistance, [.. _linkBoxes[k].Select(b => b.Box)]));
                if (!pl.Underline || pl.End <= pl.Start)
                    continue;
                var size = _rich.StyleAt(pl.Start).Size;
                var thickness = MathF.Max(1f, (float.IsFinite(_style.UnderlineThickness) ? _style.UnderlineThickness : 0.15f) * size);
                var drop = 0.08f * size + (pl.ExtraUnderlineDistance ? 0.205f * size : 0f);
                foreach (var (line, box) in _linkBoxes[k])
                    decorations.Add(new TextDecoration(new TextRect(box.X, _lines[line].Baseline + drop, box.Width, thickness), pl.Color));
            }
            return new TextLayout(_text, _style, _lines, links, _quads, decorations, _contentWidth, _contentHeight, _boxWidth, _boxHeight);
        }
    }

    private static void BuildAtoms(string text, int start, int end, RichText rich, FontLibrary fonts, CjkRegion region,
        float spacing, List<Item> items, Dictionary<(SKTypeface, bool, int), int> itemIndex, List<Glyph> glyphs, List<Atom> atoms)
    {
        var firstAtom = atoms.Count;
        var levels = Bidi.ResolveLevels(text.AsSpan(start, end - start), out _);
        var i = start;
        FontFace? previous = null;
        while (i < end)
        {
            var len = Math.Max(1, StringInfo.GetNextTextElementLength(text.AsSpan(i, end - i)));
            var cp = char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1])
                ? char.ConvertToUtf32(text[i], text[i + 1])
                : text[i];
            var styleId = rich.StyleOf[i];
            var cs = rich.Styles[styleId];
            var isQuad = cs.Quad >= 0;
            // A picture needs no font; the main face gives its line ordinary metrics.
            FontFace face;
            if (isQuad)
                face = new FontFace(fonts.GetTypeface(FontScript.Latin, cs.Bold), false);
            else
            {
                face = fonts.Resolve(cp, cs.Bold, region);
                // An emoji (a pictograph, a sequence, a flag) takes the colour emoji face when there is one.
                if (IsEmoji(text.AsSpan(i, len), cp) && fonts.Emoji is { } emoji && fonts.Covers(emoji, cp))
                    face = new FontFace(emoji, false);
                // Spaces, digits and punctuation stay in the face around them.
                else if (previous is { } prev && prev != face && IsCommon(cp) && fonts.Covers(prev.Typeface, cp))
                    face = prev;
            }
            if (!isQuad)
                previous = face;
            var key = (face.Typeface, face.FakeBold, styleId);
            if (!itemIndex.TryGetValue(key, out var item))
            {
                item = items.Count;
                var (asc, desc, lead) = fonts.MetricsOf(face.Typeface, cs.Size);
                var skew = cs.Italic && !face.Typeface.IsItalic ? SyntheticItalicSkew : 0f;
                items.Add(new Item { Face = face, Style = cs, SkewX = skew, Ascent = asc, Descent = desc, Leading = lead });
                itemIndex[key] = item;
            }
            atoms.Add(new Atom
            {
                Start = i,
                End = i + len,
                Item = item,
                Kind = isQuad ? AtomKind.Quad : IsBreakingSpace(cp) ? AtomKind.Space : AtomKind.Text,
                Cjk = isQuad ? false : FontLibrary.IsCjk(cp) || IsHangul(cp),
                FirstCodePoint = cp,
                Quad = cs.Quad,
                Level = levels[i - start],
                Advance = isQuad ? rich.Quads[cs.Quad].Width + rich.Quads[cs.Quad].ExtraX : 0,
            });
            i += len;
        }

        // Shape each stretch of atoms that share an item; pictures are not shaped.
        var a0 = firstAtom;
        while (a0 < atoms.Count)
        {
            var a1 = a0 + 1;
            if (atoms[a0].Kind != AtomKind.Quad)
            {
                while (a1 < atoms.Count && atoms[a1].Item == atoms[a0].Item && atoms[a1].Kind != AtomKind.Quad && atoms[a1].Level == atoms[a0].Level)
                    a1++;
                Shape(text, atoms, a0, a1, items[atoms[a0].Item], fonts, region, spacing, glyphs);
            }
            a0 = a1;
        }

        // Glyph-less atoms (the tail of a ligature) travel with the atom before them.
        for (var k = atoms.Count - 1; k > firstAtom; k--)
        {
            var a = atoms[k];
            var prev = atoms[k - 1];
            if (a.Kind == AtomKind.Text && a.GlyphCount == 0 && prev.Kind != AtomKind.Quad && prev.Item == a.Item && prev.Level == a.Level)
            {
                prev.End = a.End;
                prev.Advance += a.Advance;
                atoms[k - 1] = prev;
                atoms.RemoveAt(k);
            }
        }
    }

    private static void Shape(string text, List<Atom> atoms, int a0, int a1, Item item, FontLibrary fonts, CjkRegion region,
        float spacing, List<Glyph> glyphs)
    {
        var start = atoms[a0].Start;
        var end = atoms[a1 - 1].End;
        var shaper = fonts.ShaperFor(item.Face.Typeface);
        using var font = CreateFont(item.Face.Typeface, item.Style.Size, item.Face.FakeBold, item.SkewX);
        using var buffer = new HbBuffer();
        buffer.AddUtf16(text, start, end - start);
        buffer.GuessSegmentProperties();
        // The stretch has one level; HarfBuzz gives its glyphs left to right in either direction.
        var rtl = (atoms[a0].Level & 1) == 1;
        buffer.Direction = rtl ? HarfBuzzSharp.Direction.RightToLeft : HarfBuzzSharp.Direction.LeftToRight;
        if (region != CjkRegion.None)
            buffer.Language = new HarfBuzzSharp.Language(region switch
            {
                CjkRegion.Japanese => "ja",
                CjkRegion.Korean => "ko",
                CjkRegion.Simplified => "zh-CN",
                _ => "zh-TW",
            });
        float width;
        lock (shaper)
            width = shaper.Shape(buffer, 0, 0, font).Width;
        var info = buffer.GetGlyphInfoSpan();
        var pos = buffer.GetGlyphPositionSpan();
        long sum = 0;
        foreach (var p in pos)
            sum += p.XAdvance;
        // The shaper works in its own units; its reported width gives the scale to pixels.
        var scale = sum != 0 ? width / sum : item.Style.Size / 512f;

        // Glyphs go to the atom of their cluster, in the order HarfBuzz gives them (left to right
        // within the cluster), so a right-to-left stretch keeps its glyphs per atom too.
        var atomOf = new int[end - start];
        for (var k = a0; k < a1; k++)
        {
            for (var c = atoms[k].Start; c < atoms[k].End; c++)
                atomOf[c - start] = k;
        }
        var perAtom = new List<int>[a1 - a0];
        for (var g = 0; g < info.Length; g++)
        {
            var c = Math.Clamp((int)info[g].Cluster - start, 0, end - start - 1);
            var k = atomOf[c] - a0;
            (perAtom[k] ??= []).Add(g);
        }
        for (var k = a0; k < a1; k++)
        {
            var a = atoms[k];
            a.GlyphStart = glyphs.Count;
            var pen = 0f;
            var own = perAtom[k - a0];
            var box = -1;
            foreach (var g in own ?? [])
            {
                if (info[g].Codepoint == 0 && box < 0)
                    box = g;
            }
            if (box >= 0)
            {
                // A cluster with a character no font draws is one box, not a box per character.
                glyphs.Add(new Glyph { Id = 0, X = 0, Y = 0, Cluster = (int)info[box].Cluster });
                pen = pos[box].XAdvance * scale;
            }
            else if (own is not null)
            {
                foreach (var g in own)
                {
                    glyphs.Add(new Glyph
                    {
                        Id = (ushort)info[g].Codepoint,
                        X = pen + pos[g].XOffset * scale,
                        Y = -pos[g].YOffset * scale,
                        Cluster = (int)info[g].Cluster,
                    });
                    pen += pos[g].XAdvance * scale;
                }
            }
            a.GlyphCount = glyphs.Count - a.GlyphStart;
            a.Advance = pen + spacing;
            atoms[k] = a;
        }
    }

    // Character spacing follows every character but the last of a line; pictures carry none.
    private static float Trail(Atom a, float spacing) => a.Kind == AtomKind.Quad ? 0f : spacing;

    private static bool BreakAfter(Atom a, Atom next)
    {
        if (next.Kind == AtomKind.Space)
            return false;
        if (a.Kind == AtomKind.Space)
            return true;
        // A katakana word (a loanword: "スピーカー") holds together like a word in spaces.
        if (IsKatakana(a.FirstCodePoint) && IsKatakana(next.FirstCodePoint))
            return false;
        if ((a.Cjk || next.Cjk) && !NoLineStart(next.FirstCodePoint) && !NoLineEnd(a.FirstCodePoint))
            return true;
        // Explicit break chances: after hyphens, dashes and slashes inside long words.
        return a.Kind == AtomKind.Text && a.FirstCodePoint is '-' or '\u2010' or '\u2013' or '\u2014' or '/'
            && next.Kind == AtomKind.Text && !char.IsDigit((char)Math.Min(next.FirstCodePoint, 0xFFFF));
    }

    /// <summary>
    /// Where to cut a word wider than the line: before atom <paramref name="overflow"/>, moved back
    /// so that Thai leading vowels stay with the consonant after them and following vowels with
    /// the one before (a cheap stand-in for dictionary word breaking).
    /// </summary>
    private static int EmergencyBreak(List<Atom> atoms, int lineStart, int overflow)
    {
        for (var b = overflow; b > lineStart + 1 && b > overflow - 4; b--)
        {
            if (!(IsThaiLeadingVowel(atoms[b - 1].FirstCodePoint) || IsThaiFollowingVowel(atoms[b].FirstCodePoint)))
                return b;
        }
        return overflow;
    }

    /// <summary>
    /// Whether a grapheme cluster is an emoji: a pictograph of the emoji blocks, or any character
    /// made one by an emoji presentation selector, a skin tone or a zero-width joiner.
    /// </summary>
    private static bool IsEmoji(ReadOnlySpan<char> cluster, int first)
    {
        if (first is >= 0x1F000 and <= 0x1FAFF)
            return true;
        foreach (var c in cluster)
        {
            if (c is '\uFE0F' or '\u200D' or '\u20E3')
                return true;
        }
        // Skin tones (U+1F3FB to U+1F3FF) follow as a surrogate pair.
        return cluster.Length >= 4 && cluster.IndexOf("\uD83C", StringComparison.Ordinal) > 0;
    }

    /// <summary>Katakana letters and the prolonged sound mark (full and half width); not the middle dot, a break chance.</summary>
    internal static bool IsKatakana(int cp) =>
        cp is >= 0x30A1 and <= 0x30FA or 0x30FC or 0x30FD or 0x30FE or >= 0x31F0 and <= 0x31FF or >= 0xFF66 and <= 0xFF9F;

    private static bool IsThaiLeadingVowel(int cp) => cp is >= 0x0E40 and <= 0x0E44;

    private static bool IsThaiFollowingVowel(int cp) => cp is 0x0E30 or 0x0E32 or 0x0E33 or 0x0E45 or 0x0E46;

    // Characters that may not begin a line (closing marks, small kana, prolonged sound mark).
    private static bool NoLineStart(int cp) =>
        cp is '!' or ')' or ',' or '.' or ':' or ';' or '?' or ']' or '}' or '%' or '\u00BB' or '\u2019' or '\u201D'
            or '\u3001' or '\u3002' or '\u3009' or '\u300B' or '\u300D' or '\u300F' or '\u3011' or '\u3015' or '\u3017'
            or '\u3019' or '\u301B' or '\u30FC' or '\u3005' or '\u309D' or '\u309E' or '\u30FD' or '\u30FE' or '\u30FB'
            or '\uFF01' or '\uFF09' or '\uFF0C' or '\uFF0E' or '\uFF1A' or '\uFF1B' or '\uFF1F' or '\uFF3D' or '\uFF5D'
            or '\u3041' or '\u3043' or '\u3045' or '\u3047' or '\u3049' or '\u3063' or '\u3083' or '\u3085' or '\u3087'
            or '\u308E' or '\u30A1' or '\u30A3' or '\u30A5' or '\u30A7' or '\u30A9' or '\u30C3' or '\u30E3' or '\u30E5'
            or '\u30E7' or '\u30EE' or '\u30F5' or '\u30F6';

    // Characters that may not end a line (opening marks).
    private static bool NoLineEnd(int cp) =>
        cp is '(' or '[' or '{' or '\u00AB' or '\u2018' or '\u201C' or '\u3008' or '\u300A' or '\u300C' or '\u300E'
            or '\u3010' or '\u3014' or '\u3016' or '\u3018' or '\u301A' or '\uFF08' or '\uFF3B' or '\uFF5B';

    // Characters that belong to no script of their own.
    private static bool IsCommon(int cp) =>
        cp < 0x80 ? !char.IsAsciiLetter((char)cp) : cp is >= 0x2000 and <= 0x206F or 0x00A0 or 0x3000;

    private static bool IsBreakingSpace(int cp) =>
        cp is ' ' or '\t' or '\u1680' or >= '\u2000' and <= '\u2006' or >= '\u2008' and <= '\u200A' or '\u205F' or '\u3000' or '\u200B';

    private static bool IsHangul(int cp) =>
        cp is >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xA960 and <= 0xA97F or >= 0xAC00 and <= 0xD7FF;
}
