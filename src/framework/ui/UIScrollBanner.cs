using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Common.GameCore;

/// <summary>
/// A carousel of pictures shown through two slots used in turn: every 5 seconds (and on a swipe)
/// the next picture slides in from the side while the current one slides out, over 1 second.
/// </summary>
public sealed class UIScrollBanner : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float Interval = 5f;
    public const float SlideSeconds = 1f;

    public RawImage? m_BannerA;
    public RawImage? m_BannerB;
    public Sprite[] TextureArray = Array.Empty<Sprite>();
    public bool ScrollToLeft = true;

    /// <summary>Index of the picture on show.</summary>
    public int m_nextIndex;

    /// <summary>Which slot shows it: 0 for A, 1 for B.</summary>
    public int m_bannerIndex;

    protected override void Start()
    {
        if (m_BannerA is not null && TextureArray.Length > 0) m_BannerA.Texture = TextureArray[Math.Clamp(m_nextIndex, 0, TextureArray.Length - 1)];
        if (TextureArray.Length > 1) InvokeRepeating(nameof(ScrollNext), Interval, Interval);
    }

    public void ScrollNext() => Scroll(ScrollToLeft);

    /// <summary>Slides to the next picture (leftwards) or the previous one; ignored while a slide runs.</summary>
    public void Scroll(bool bLeft)
    {
        int count = TextureArray.Length;
        var shown = m_bannerIndex == 0 ? m_BannerA : m_BannerB;
        var incoming = m_bannerIndex == 0 ? m_BannerB : m_BannerA;
        if (count < 2 || shown is null || incoming is null || GameObject.RectTransform is not { } rt) return;
        var shownRect = shown.RectTransform;
        if (shownRect.AnchoredPosition.X != 0f) return;

        float w = rt.Size.X;
        int s = bLeft ? 1 : -1;
        m_nextIndex = ((m_nextIndex + s) % count + count) % count;
        incoming.Texture = TextureArray[m_nextIndex];
        var incomingRect = incoming.RectTransform;
        incomingRect.AnchoredPosition = incomingRect.AnchoredPosition with { X = w * s };
        incoming.GameObject.SetActive(true);
        shownRect.AnchorPosXTo(-w * s, SlideSeconds);
        incomingRect.AnchorPosXTo(0f, SlideSeconds);
        m_bannerIndex = 1 - m_bannerIndex;
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData)
    {
        float dx = eventData.Position.X - eventData.PressPosition.X;
        if (dx > 0) Scroll(false);
        else if (dx < 0) Scroll(true);
    }
}
