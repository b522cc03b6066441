using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A text label. Rich text (colour, size, links, inline pictures) is interpreted by the renderer's
/// text engine; the model keeps the settings and answers preferred sizes through
/// <see cref="TextMeasure.Measurer"/>.
/// </summary>
public class Text : Graphic
{
    public string Value = "";
    public int FontSize = 40;

    /// <summary>Font family hint; null for the default face.</summary>
    public string? Font;
    public FontStyle FontStyle = FontStyle.Normal;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate;
    public bool RichText = true;
    public float LineSpacing = 1f;

    /// <summary>Extra space after each character, in canvas units.</summary>
    public float CharacterSpacing;

    /// <summary>Shrinks (or grows) the font between <see cref="MinSize"/> and <see cref="MaxSize"/> to fit the rectangle.</summary>
    public bool BestFit;
    public int MinSize = 10;
    public int MaxSize = 40;

    [NonCloned] private (string Text, TextStyle Style, float Width, Vector2 Size) _cache;
    [NonCloned] private bool _cached;

    public Text() { Color = new Color(0.196f, 0.196f, 0.196f); }

    protected internal override ulong MixLook(ulong h)
    {
        h = UILook.Mix(UILook.Mix(UILook.Mix(UILook.Mix(base.MixLook(h), Value), (ulong)(uint)FontSize), Font), (ulong)FontStyle);
        h = UILook.Mix(UILook.Mix(UILook.Mix(UILook.Mix(h, (ulong)Alignment), (ulong)HorizontalOverflow), (ulong)VerticalOverflow), RichText);
        return UILook.Mix(UILook.Mix(UILook.Mix(UILook.Mix(UILook.Mix(h, LineSpacing), CharacterSpacing), BestFit), (ulong)(uint)MinSize), (ulong)(uint)MaxSize);
    }

    /// <summary>The style at the font size actually drawn (after best fit).</summary>
    public TextStyle Style => StyleAt(ResolvedFontSize);

    /// <summary>The font size drawn: <see cref="FontSize"/>, or the best fit when asked.</summary>
    public int ResolvedFontSize
    {
        get
        {
            if (!BestFit || GameObject.RectTransform is null) return FontSize;
            var box = RectTransform.Size;
            int lo = Math.Max(1, Math.Min(MinSize, MaxSize)), hi = Math.Max(lo, MaxSize);
            if (Fits(hi, box)) return hi;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (Fits(mid, box)) lo = mid; else hi = mid - 1;
            }
            return lo;
        }
    }

    /// <summary>Width of the text on one line per paragraph (no wrapping).</summary>
    public float PreferredWidth => Measure(float.PositiveInfinity).X;

    /// <summary>Height of the text wrapped at the rectangle's width (when wrapping), else unwrapped.</summary>
    public float PreferredHeight => Measure(WrapWidth).Y;

    /// <summary>The width lines break at: the rectangle's width when wrapping, else infinity.</summary>
    public float WrapWidth =>
        HorizontalOverflow == HorizontalWrapMode.Wrap && GameObject.RectTransform is { } rt ? Math.Max(0f, rt.Size.X) : float.PositiveInfinity;

    /// <summary>The laid-out size at the resolved font size, wrapped at <paramref name="maxWidth"/>.</summary>
    public Vector2 Measure(float maxWidth) => Measure(Style, maxWidth);

    private Vector2 Measure(TextStyle style, float maxWidth)
    {
        var text = Value ?? "";
        if (_cached && _cache.Text == text && _cache.Style == style && _cache.Width.Equals(maxWidth)) return _cache.Size;
        var size = TextMeasure.Measurer.Measure(text, style, maxWidth);
        _cache = (text, style, maxWidth, size);
        _cached = true;
        return size;
    }

    private TextStyle StyleAt(int size) => new(size, FontStyle, RichText, LineSpacing, CharacterSpacing, Font);

    /// <summary>
    /// Whether the text fits the box at <paramref name="size"/>: no taller than the box, and no wider
    /// when it does not wrap; when it wraps, no word is cut in the middle ("Копироват/ь"), so a size
    /// at which a word would break does not count as fitting.
    /// </summary>
    private bool Fits(int size, Vector2 box)
    {
        bool wrap = HorizontalOverflow == HorizontalWrapMode.Wrap;
        var m = TextMeasure.Measurer.Measure(Value ?? "", StyleAt(size), wrap ? Math.Max(0f, box.X) : float.PositiveInfinity);
        return m.Y <= box.Y + 0.01f && (wrap ? !TextMeasure.Measurer.CutsWord(Value ?? "", StyleAt(size), Math.Max(0f, box.X)) : m.X <= box.X + 0.01f);
    }
}
