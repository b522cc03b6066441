using Engine.Core;

namespace Engine.UI;

/// <summary>The text measurer the UI model uses for preferred sizes and best fit.</summary>
public static class TextMeasure
{
    private static readonly WorldLocal<ITextMeasurer> _measurer = new(() => new ApproximateTextMeasurer());

    /// <summary>The measurer in use; setting null restores the estimate.</summary>
    public static ITextMeasurer Measurer
    {
        get => _measurer.Value;
        set => _measurer.Value = value ?? new ApproximateTextMeasurer();
    }
}
