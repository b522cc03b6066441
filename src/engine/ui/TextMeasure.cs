namespace Engine.UI;

/// <summary>The text measurer the UI model uses for preferred sizes and best fit.</summary>
public static class TextMeasure
{
    private static ITextMeasurer _measurer = new ApproximateTextMeasurer();

    /// <summary>The measurer in use; setting null restores the estimate.</summary>
    public static ITextMeasurer Measurer
    {
        get => _measurer;
        set => _measurer = value ?? new ApproximateTextMeasurer();
    }
}
