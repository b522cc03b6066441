using Engine.Text;
using UiStyle = Engine.UI.TextStyle;
using UiAnchor = Engine.UI.TextAnchor;

namespace Engine.Raylib.Rendering;

/// <summary>Turns the UI model's text settings into the text engine's style, the same way for measuring and drawing.</summary>
internal static class TextStyles
{
    public static TextStyle ForMeasure(UiStyle style, float maxWidth)
    {
        bool wrap = float.IsFinite(maxWidth);
        return Base(style) with { MaxWidth = wrap ? Math.Max(0f, maxWidth) : null, Wrap = wrap };
    }

    public static TextStyle ForDraw(UiStyle style, float boxWidth, float boxHeight, bool wrap, UiAnchor anchor,
        TextColor color, TextOutline? outline, TextShadow? shadow) =>
        Base(style) with
        {
            MaxWidth = Math.Max(0f, boxWidth),
            BoxHeight = Math.Max(0f, boxHeight),
            Wrap = wrap,
            HorizontalAlign = ((int)anchor % 3) switch { 0 => HorizontalTextAlign.Left, 1 => HorizontalTextAlign.Center, _ => HorizontalTextAlign.Right },
            VerticalAlign = ((int)anchor / 3) switch { 0 => VerticalTextAlign.Top, 1 => VerticalTextAlign.Middle, _ => VerticalTextAlign.Bottom },
            Color = color,
            Outline = outline,
            Shadow = shadow,
        };

    private static TextStyle Base(UiStyle s) => new()
    {
        FontSize = Math.Max(1f, s.FontSize),
        Bold = s.Bold,
        Italic = s.Italic,
        Rich = s.RichText,
        LineSpacing = s.LineSpacing,
        CharacterSpacing = s.CharacterSpacing,
    };

    public static TextColor ToTextColor(Core.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new TextColor(r, g, b, a);
    }
}
