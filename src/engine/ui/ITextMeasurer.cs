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
}
