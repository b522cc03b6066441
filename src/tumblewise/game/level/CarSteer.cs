using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Tumblewise;

/// <summary>
/// A steering-wheel widget that springs back: dragging around <see cref="rect"/> turns it (clamped
/// to ±<see cref="maximumSteeringAngle"/>), and released it returns to upright at
/// <see cref="wheelReleasedSpeed"/> degrees a second. Only scenes that place one use it.
/// </summary>
public sealed class CarSteer : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform? rect;
    public Vector2 centerPoint;
    public bool wheelBeingHeld;
    public float wheelPrevAngle = 10f;
    public float wheelAngle = 10f;
    public float maximumSteeringAngle = 200f;
    public float wheelReleasedSpeed = 250f;
    public RectTransform? rT;

    protected override void Start()
    {
        var target = rect ?? GameObject.RectTransform;
        if (target is null) return;
        var c = ScreenPoints.Corners(target);
        // Lower-left (x0, y0) and upper-right (x2, y2).
        centerPoint = new Vector2(c[0].X + (c[2].X - c[0].X) / 2f, c[2].Y - (c[2].Y - c[0].Y) / 2f);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        wheelBeingHeld = true;
        wheelPrevAngle = WheelMath.AngleFromUp(eventData.Position - centerPoint);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData) => DragStep(eventData.Position);

    public void OnPointerUp(PointerEventData eventData)
    {
        DragStep(eventData.Position);
        wheelBeingHeld = false;
    }

    private void DragStep(Vector2 pointer)
    {
        float a = WheelMath.AngleFromUp(pointer - centerPoint);
        if (Vector2.Distance(pointer, centerPoint) > 20f)
            wheelAngle = Math.Clamp(wheelAngle + WheelMath.Turn(pointer, centerPoint, a, wheelPrevAngle), -maximumSteeringAngle, maximumSteeringAngle);
        wheelPrevAngle = a;
    }

    protected override void Update()
    {
        if (!wheelBeingHeld && MathF.Abs(wheelAngle) > 1e-4f)
        {
            float step = wheelReleasedSpeed * Engine.Time.Time.DeltaTime;
            wheelAngle = MathF.Abs(wheelAngle) <= step ? 0f : wheelAngle - MathF.Sign(wheelAngle) * step;
        }
        if (rect is not null) rect.LocalEulerAngles = new Vector3(0f, 0f, -wheelAngle);
    }
}
