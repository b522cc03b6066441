namespace Engine.Tweening;

/// <summary>What a looping tween does at the end of each cycle.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play again.</summary>
    Restart,

    /// <summary>Play backwards, then forwards again, and so on.</summary>
    Yoyo,

    /// <summary>Carry on from the end: each cycle adds the change once more (value tweens only).</summary>
    Incremental,
}
