using System.Numerics;
using Engine.Raylib.Rendering;
using Engine.Text;
using Engine.UI;
using UiStyle = Engine.UI.TextStyle;

namespace Engine.Raylib;

/// <summary>
/// Measures UI texts with the real text engine (shaping, fallback fonts, markup), so preferred
/// sizes and best fit match what the renderer draws. Install it as <see cref="TextMeasure.Measurer"/>.
/// </summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    public RaylibTextMeasurer(TextCache? cache = null) => Cache = cache ?? new TextCache();

    public TextCache Cache { get; }

    public Vector2 Measure(string text, UiStyle style, float maxWidth)
    {
        var (w, h) = Cache.Measure(text ?? "", TextStyles.ForMeasure(style, maxWidth));
        return new Vector2(w, h);
    }

    /// <summary>From the lines the text engine makes: a line that starts inside a word.</summary>
    public bool CutsWord(string text, UiStyle style, float maxWidth) =>
        WordBreaks.Cuts(Cache.GetLayout(text ?? "", TextStyles.ForMeasure(style, maxWidth))).Any();
}
