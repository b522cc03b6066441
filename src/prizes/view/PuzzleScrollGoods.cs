using Common.GameCore;
using Engine.Core;
using Engine.UI;

namespace PrizeGame;

/// <summary>Turns a horizontal swipe over the prize pictures into the next or previous picture.</summary>
public sealed class PuzzleScrollGoods : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    // A drag shorter than this (canvas units) is a shaky tap, not a swipe.
    private const float MinSwipe = 8f;

    [NonCloned] public PrizesListDialog? parent;
    [NonCloned] public float posX;

    protected override void Awake() => parent ??= UIMgr.GetView<PrizesListDialog>();

    public void OnBeginDrag(PointerEventData eventData) => posX = eventData.Position.X;

    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (parent is null) return;
        float scale = UIMgr.Instance.CanvasScaleFactor;
        float dx = (eventData.Position.X - posX) / (scale > 0 ? scale : 1f);
        if (dx > MinSwipe) parent.GotoNextByIndex(parent.index - 1);
        else if (dx < -MinSwipe) parent.GotoNextByIndex(parent.index + 1);
    }
}
