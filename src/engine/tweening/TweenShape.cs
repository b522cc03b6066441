namespace Engine.Tweening;

/// <summary>How a value tween travels: along the line from start to end, or a punch that returns to start.</summary>
internal enum TweenShape
{
    Line,
    Punch,
}
