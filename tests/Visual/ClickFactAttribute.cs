namespace Visual.Tests;

/// <summary>A fact that clicks into the real window; skipped, saying why, where that can't be done.</summary>
public sealed class ClickFactAttribute : FactAttribute
{
    public ClickFactAttribute()
    {
        if (GameProcess.WhyNoClicks() is { } why) Skip = TestSupport.ToolSkip.Reason(why);
    }
}

/// <summary>A click fact that also needs a window manager (minimising, focus); skipped, saying why, without one.</summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute()
    {
        var why = GameProcess.WhyNoClicks() ?? (GameProcess.OnPath("openbox") ? null : "openbox is not installed (a window manager to minimise with)");
        if (why is not null) Skip = TestSupport.ToolSkip.Reason(why);
    }
}
