using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Common.GameCore;

/// <summary>
/// A carousel of panels: every 5 seconds (and on a swipe) the next panel slides in from the side
/// while all panels move over by one width, over 1 second.
/// </summary>
public sealed class UIScrollPanel : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public GameObject[] m_PanelArray = Array.Empty<GameObject>();
    public bool ScrollToLeft = true;

    /// <summary>Index of the panel on show.</summary>
    public int m_nextIndex;

    protected override void Start()
    {
        if (m_PanelArray.Length > 1) InvokeRepeating(nameof(ScrollNext), UIScrollBanner.Interval, UIScrollBanner.Interval);
    }

    public void ScrollNext() => Scroll(ScrollToLeft);

    public void Scroll(bool bLeft)
    {
        int count = m_PanelArray.Length;
        if (count < 2 || GameObject.RectTransform is not { } rt) return;
        var shown = m_PanelArray[Math.Clamp(m_nextIndex, 0, count - 1)];
        if (shown?.RectTransform is not { } shownRect || shownRect.AnchoredPosition.X != 0f) return;

        float w = rt.Size.X;
        int s = bLeft ? 1 : -1;
        m_nextIndex = ((m_nextIndex + s) % count + count) % count;
        var incoming = m_PanelArray[m_nextIndex]?.RectTransform;
        if (incoming is null) return;
        incoming.AnchoredPosition = incoming.AnchoredPosition with { X = w * s };
        foreach (var panel in m_PanelArray)
        {
            if (panel?.RectTransform is not { } p) continue;
            p.AnchorPosXTo(p.AnchoredPosition.X - w * s, UIScrollBanner.SlideSeconds);
        }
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
