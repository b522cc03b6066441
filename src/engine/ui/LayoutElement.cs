namespace Engine.UI;

/// <summary>
/// Overrides the sizes a layout group sees for this object (values below 0 leave the object's own
/// size in place), or keeps the object out of its parent's layout.
/// </summary>
public sealed class LayoutElement : Core.Behaviour
{
    public bool IgnoreLayout;
    public float MinWidth = -1;
    public float MinHeight = -1;
    public float PreferredWidth = -1;
    public float PreferredHeight = -1;
    public float FlexibleWidth = -1;
    public float FlexibleHeight = -1;
}
