using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Tumblewise;

/// <summary>
/// The maze's touch target: a finger pressed on it and moved around the maze's centre on the
/// screen turns the maze like a steering wheel, at 0.8 times the angle swept (clockwise stays
/// clockwise). A press that starts over an on-screen control turns nothing. Held keys (Left,
/// Right), a gamepad's left stick, shoulder buttons and triggers turn it the same way, as a steady
/// drag would, while no dialog is open.
/// </summary>
public sealed class PanelCollider : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>A drag is in progress.</summary>
    public bool Wheelbeingheld;

    /// <summary>Accumulated turn of the finger around the centre in degrees, clockwise positive; not clamped.</summary>
    public float WheelAngle;

    /// <summary>The finger's angle from "up" at the previous pointer event.</summary>
    public float LastWheelAngle;

    /// <summary>Screen position of the touch target, taken when the drag starts.</summary>
    public Vector2 center;

    public float MaxSteerAngle = 200f;
    public float ReleaseSpeed = 300f;

    /// <summary>The turn as a fraction of <see cref="MaxSteerAngle"/>, scaled by 0.8.</summary>
    public float OutPut;

    /// <summary>The rotation the maze is to take.</summary>
    public Vector3 eulerAngle;

    /// <summary>Shape of the volume: 1 a box, more a capsule.</summary>
    public int count;

    /// <summary>The current press started outside every on-screen control.</summary>
    public bool isControl;

    /// <summary>
    /// Degrees of finger sweep a held key (or a stick all the way over) adds each second: the maze
    /// turns at 0.8 times that, half a turn a second, the pace of an easy drag round the maze.
    /// </summary>
    public const float KeyTurnSpeed = 225f;

    private bool _keyTurning;
    private float _keyTurnFrom;

    public void Init(int count) => this.count = count;

    /// <summary>-1 (anticlockwise) to 1 (clockwise) from the keys and the gamepad; 0 when none is used.</summary>
    public static float TurnInput()
    {
        float v = 0f;
        if (Input.GetKey(Key.RightArrow) || Input.GetGamepadButton(GamepadButton.RightShoulder)) v += 1f;
        if (Input.GetKey(Key.LeftArrow) || Input.GetGamepadButton(GamepadButton.LeftShoulder)) v -= 1f;
        v += Beyond(Input.GamepadLeftStick.X, 0.2f) + Beyond(Input.GamepadRightTrigger, 0.1f) - Beyond(Input.GamepadLeftTrigger, 0.1f);
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>An axis with its resting wobble (below <paramref name="dead"/>) taken out, rescaled to 0..1.</summary>
    private static float Beyond(float axis, float dead) =>
        MathF.Abs(axis) <= dead ? 0f : MathF.Sign(axis) * (MathF.Abs(axis) - dead) / (1f - dead);

    private void KeyTurn()
    {
        bool free = !Wheelbeingheld && !GameManager.IsShowing(EViewType.Dialog) && !GameManager.IsShowing(EViewType.Middle);
        float turn = free ? TurnInput() : 0f;
        if (turn != 0f)
        {
            if (!_keyTurning)
            {
                _keyTurning = true;
                _keyTurnFrom = WheelAngle;
                GameManager.instance?.MouseDown();
            }
            WheelAngle += turn * KeyTurnSpeed * Engine.Time.Time.DeltaTime;
        }
        else if (_keyTurning)
        {
            _keyTurning = false;
            float swept = 0.8f * (WheelAngle - _keyTurnFrom);
            Engine.Diagnostics.Log.Info("Control", string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"maze turned {MathF.Abs(swept):0.#} degrees {(swept >= 0 ? "clockwise" : "anticlockwise")} by keys or gamepad"));
        }
    }

    protected override void Start()
    {
        if (count > 1)
        {
            var capsule = GameObject.AddComponent<CapsuleVolume>();
            capsule.Center = Vector3.Zero;
            capsule.Height = 10f;
            capsule.Radius = 1.91f;
            capsule.Direction = Engine.Input.CapsuleDirection.Z;
        }
        else
        {
            var box = GameObject.AddComponent<BoxVolume>();
            box.Center = Vector3.Zero;
            box.Size = new Vector3(10f, 10f, 10f);
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        var p = eventData.Position;
        if (Utils.IsPointerOverElement(p.X, p.Y))
        {
            isControl = false;
            return;
        }
        isControl = true;
        Wheelbeingheld = true;
        var cam = Camera.Main;
        var s = cam is null ? new Vector3(p, 0) : cam.WorldToScreenPoint(Transform.Position);
        center = new Vector2(s.X, s.Y);
        LastWheelAngle = WheelMath.AngleFromUp(p - center);
        GameManager.instance?.MouseDown();
    }

    /// <summary>Every movement counts, from the first pixel.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (!isControl) return;
        DragStep(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!isControl) return;
        DragStep(eventData.Position);
        Wheelbeingheld = false;
    }

    private void DragStep(Vector2 pointer) => WheelMath.Step(pointer, center, ref WheelAngle, ref LastWheelAngle);

    protected override void Update()
    {
        KeyTurn();
        eulerAngle = new Vector3(0f, 0f, -(MaxSteerAngle * OutPut));
        OutPut = WheelAngle / MaxSteerAngle * 0.8f;
    }
}
