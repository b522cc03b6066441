namespace Visual.Tests;

/// <summary>A theory that needs a window (Xvfb or a display); skipped, saying why, where there is none.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (GameProcess.WhyNoWindow() is { } why) Skip = TestSupport.ToolSkip.Reason(why);
        Timeout = 0;
    }
}
