namespace Engine.Tweening;

/// <summary>How a rotation tween reaches its end angles.</summary>
public enum RotateMode
{
    /// <summary>Each axis takes the short way round, never turning more than 180 degrees.</summary>
    Fast,

    /// <summary>Angles are taken as written: from 0 to 1080 turns three full times.</summary>
    FastBeyond360,
}
