namespace Visual.Tests;

/// <summary>A fact that clicks into the real window; skipped, saying why, where that can't be done.</summary>
public sealed class ClickFactAttribute : FactAttribute
{
    public ClickFactAttribute()
    {
        if (GameProcess.WhyNoClicks() is { } why) Skip = TestSupport.ToolSkip.Reason(why);
    }
}
