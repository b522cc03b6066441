using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>The creation methods as next steps of a chain: each appends its tween and returns it.</summary>
public static class TweenChainExtensions
{
    public static TargetTweener<T, Vector3> MoveTo<T>(this TweenChain<T> chain, Vector3 end, float duration) where T : Transform =>
        chain.Append(chain.Target.MoveTo(end, duration));

    public static TargetTweener<T, float> MoveXTo<T>(this TweenChain<T> chain, float end, float duration) where T : Transform =>
        chain.Append(chain.Target.MoveXTo(end, duration));

    public static TargetTweener<T, float> MoveYTo<T>(this TweenChain<T> chain, float end, float duration) where T : Transform =>
        chain.Append(chain.Target.MoveYTo(end, duration));

    public static TargetTweener<T, Vector3> LocalMoveTo<T>(this TweenChain<T> chain, Vector3 end, float duration) where T : Transform =>
        chain.Append(chain.Target.LocalMoveTo(end, duration));

    public static TargetTweener<T, float> LocalMoveXTo<T>(this TweenChain<T> chain, float end, float duration) where T : Transform =>
        chain.Append(chain.Target.LocalMoveXTo(end, duration));

    public static TargetTweener<T, float> LocalMoveYTo<T>(this TweenChain<T> chain, float end, float duration) where T : Transform =>
        chain.Append(chain.Target.LocalMoveYTo(end, duration));

    public static TargetTweener<T, Vector3> ScaleTo<T>(this TweenChain<T> chain, Vector3 end, float duration) where T : Transform =>
        chain.Append(chain.Target.ScaleTo(end, duration));

    public static TargetTweener<T, Vector3> ScaleTo<T>(this TweenChain<T> chain, float end, float duration) where T : Transform =>
        chain.Append(chain.Target.ScaleTo(end, duration));

    public static TargetTweener<T, Vector3> RotateTo<T>(this TweenChain<T> chain, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        where T : Transform =>
        chain.Append(chain.Target.RotateTo(endEuler, duration, mode));

    public static TargetTweener<T, Vector3> LocalRotateTo<T>(this TweenChain<T> chain, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        where T : Transform =>
        chain.Append(chain.Target.LocalRotateTo(endEuler, duration, mode));

    public static TargetTweener<T, Vector3> PunchScale<T>(this TweenChain<T> chain, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        where T : Transform =>
        chain.Append(chain.Target.PunchScale(punch, duration, vibrato, elasticity));

    public static TargetTweener<RectTransform, Vector2> AnchorPosTo(this TweenChain<RectTransform> chain, Vector2 end, float duration) =>
        chain.Append(chain.Target.AnchorPosTo(end, duration));

    public static TargetTweener<RectTransform, float> AnchorPosXTo(this TweenChain<RectTransform> chain, float end, float duration) =>
        chain.Append(chain.Target.AnchorPosXTo(end, duration));

    public static TargetTweener<RectTransform, float> AnchorPosYTo(this TweenChain<RectTransform> chain, float end, float duration) =>
        chain.Append(chain.Target.AnchorPosYTo(end, duration));

    public static TargetTweener<RectTransform, Vector2> SizeTo(this TweenChain<RectTransform> chain, Vector2 end, float duration) =>
        chain.Append(chain.Target.SizeTo(end, duration));

    public static TargetTweener<Image, float> FillTo(this TweenChain<Image> chain, float end, float duration) =>
        chain.Append(chain.Target.FillTo(end, duration));

    public static TargetTweener<T, Color> ColorTo<T>(this TweenChain<T> chain, Color end, float duration) where T : Graphic =>
        chain.Append(chain.Target.ColorTo(end, duration));

    public static TargetTweener<T, float> FadeTo<T>(this TweenChain<T> chain, float endAlpha, float duration) where T : Graphic =>
        chain.Append(chain.Target.FadeTo(endAlpha, duration));

    public static TargetTweener<CanvasGroup, float> FadeTo(this TweenChain<CanvasGroup> chain, float endAlpha, float duration) =>
        chain.Append(chain.Target.FadeTo(endAlpha, duration));
}
