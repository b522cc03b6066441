namespace Visual.Tests.Rendering;

/// <summary>A fact that opens the render check's window; skipped, saying why, where none can open.</summary>
public sealed class RenderWindowFactAttribute : FactAttribute
{
    public RenderWindowFactAttribute()
    {
        if (RenderCheckProcess.WhyNoWindow() is { } why) Skip = why;
    }
}
