namespace Common.GameCore;

/// <summary>Where a view stands: no display node, shown, or loaded but hidden.</summary>
public enum EViewState
{
    None = 0,
    Open = 1,
    Close = 2,
}
