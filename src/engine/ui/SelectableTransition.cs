namespace Engine.UI;

/// <summary>How a control shows its state.</summary>
public enum SelectableTransition
{
    None,

    /// <summary>The target graphic is tinted with the state's colour from <see cref="Selectable.Colors"/>.</summary>
    ColorTint,

    /// <summary>The target shrinks to <see cref="Selectable.PressedScale"/> while pressed.</summary>
    Scale,

    ColorTintAndScale,
}
