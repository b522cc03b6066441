namespace Engine.UI;

/// <summary>Sizes its own rectangle to its minimum or preferred size (its text, or its layout group's children).</summary>
public sealed class ContentSizeFitter : Core.Behaviour
{
    public FitMode HorizontalFit = FitMode.Unconstrained;
    public FitMode VerticalFit = FitMode.Unconstrained;
}
