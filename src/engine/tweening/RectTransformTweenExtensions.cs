using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Tweens of a UI rectangle's anchored position and size.</summary>
public static class RectTransformTweenExtensions
{
    public static TargetTweener<RectTransform, Vector2> AnchorPosTo(this RectTransform rect, Vector2 end, float duration) =>
        TransformTweenExtensions.Make(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration);

    public static TargetTweener<RectTransform, float> AnchorPosXTo(this RectTransform rect, float end, float duration) =>
        TransformTweenExtensions.Make(rect, () => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, end, duration);

    public static TargetTweener<RectTransform, float> AnchorPosYTo(this RectTransform rect, float end, float duration) =>
        TransformTweenExtensions.Make(rect, () => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, end, duration);

    /// <summary>Tweens the size delta (the size itself when the anchors meet).</summary>
    public static TargetTweener<RectTransform, Vector2> SizeTo(this RectTransform rect, Vector2 end, float duration) =>
        TransformTweenExtensions.Make(rect, () => rect.SizeDelta, v => rect.SizeDelta = v, end, duration);
}
