namespace Visual.Tests;

/// <summary>A fact that needs the real window; skipped, saying why, where none can open.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameProcess.WhyNoWindow() is { } why) Skip = TestSupport.ToolSkip.Reason(why);
        Timeout = 0;
    }
}
