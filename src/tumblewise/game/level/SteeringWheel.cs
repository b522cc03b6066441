using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Tumblewise;

/// <summary>
/// An on-screen steering wheel: dragging around it turns <see cref="Wheel"/> by the same rule as
/// the maze's touch target (without its on-screen-control test). Only scenes that place one use it.
/// </summary>
public sealed class SteeringWheel : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    public bool Wheelbeingheld;
    public Transform? Wheel;
    public float WheelAngle;
    public float LastWheelAngle;
    public Vector2 center;
    public float MaxSteerAngle = 200f;
    public float ReleaseSpeed = 300f;
    public float OutPut;
    public static SteeringWheel? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<SteeringWheel?> instanceLocal = new();

    protected override void Awake()
    {
        if (instance is null || !IsAlive(instance)) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        Wheelbeingheld = true;
        center = ScreenPoints.Of(Wheel ?? Transform, eventData.PressEventCamera);
        LastWheelAngle = WheelMath.AngleFromUp(eventData.Position - center);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData) => DragStep(eventData.Position);

    public void OnPointerUp(PointerEventData eventData)
    {
        DragStep(eventData.Position);
        Wheelbeingheld = false;
    }

    private void DragStep(Vector2 pointer) => WheelMath.Step(pointer, center, ref WheelAngle, ref LastWheelAngle);

    protected override void Update()
    {
        if (Wheel is not null) Wheel.LocalEulerAngles = new Vector3(0f, 0f, -MaxSteerAngle * OutPut);
        OutPut = WheelAngle / MaxSteerAngle * 0.8f;
    }
}
