namespace Common.GameCore;

/// <summary>The kind of a view; also the index of the layer it lives in (higher draws on top).</summary>
public enum EViewType
{
    Ground = 0,
    InGame = 1,
    Main = 2,
    SubDialog = 3,
    Middle = 4,
    Dialog = 5,
    Guide = 6,
    Transition = 7,
    Other = 8,
    Toast = 9,
}
