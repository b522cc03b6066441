using Engine.Core;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of UI graphics: an image's fill, a graphic's colour or alpha, a canvas group's alpha.</summary>
public static class UiTweenExtensions
{
    public static TargetTweener<Image, float> FillTo(this Image image, float end, float duration) =>
        TransformTweenExtensions.Make(image, () => image.FillAmount, v => image.FillAmount = v, end, duration);

    public static TargetTweener<T, Color> ColorTo<T>(this T graphic, Color end, float duration) where T : Graphic =>
        TransformTweenExtensions.Make(graphic, () => graphic.Color, v => graphic.Color = v, end, duration);

    /// <summary>Tweens the colour's alpha only.</summary>
    public static TargetTweener<T, float> FadeTo<T>(this T graphic, float endAlpha, float duration) where T : Graphic =>
        TransformTweenExtensions.Make(graphic, () => graphic.Color.A, v => graphic.Color = graphic.Color with { A = v }, endAlpha, duration);

    public static TargetTweener<CanvasGroup, float> FadeTo(this CanvasGroup group, float endAlpha, float duration) =>
        TransformTweenExtensions.Make(group, () => group.Alpha, v => group.Alpha = v, endAlpha, duration);
}
