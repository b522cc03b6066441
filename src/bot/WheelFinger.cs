using System.Numerics;
using Engine.Input;

namespace Tumblewise.Bot;

/// <summary>
/// A finger on the maze, driven through the manual input backend like a real one: it presses to
/// the right of the maze's centre and sweeps around it, clockwise to turn the maze clockwise. It
/// keeps to the right-hand side (between 20 and 160 degrees from "up"), where the steering rule
/// counts every degree exactly, and lifts and presses again at the other end of that band when a
/// turn needs more.
/// </summary>
public sealed class WheelFinger
{
    public const float BandLow = 20f;
    public const float BandHigh = 160f;

    /// <summary>Most degrees the finger moves around the centre in one frame.</summary>
    public const float MaxStep = 8f;

    private readonly ManualInputBackend _input;
    private readonly int _pointer;
    private float _pending;
    private float _beta;

    public WheelFinger(ManualInputBackend input, int pointer = 0)
    {
        _input = input;
        _pointer = pointer;
    }

    public bool IsDown { get; private set; }

    /// <summary>Finger degrees queued but not yet swept (clockwise positive).</summary>
    public float Pending => _pending;

    /// <summary>Presses made so far (a lift and press again counts one more).</summary>
    public int Presses { get; private set; }

    /// <summary>Asks for a sweep of the finger around the centre, clockwise positive.</summary>
    public void Sweep(float degrees)
    {
        if (float.IsFinite(degrees)) _pending += degrees;
    }

    /// <summary>Queues this frame's pointer action. <paramref name="radius"/> is in pixels, at least 20.</summary>
    public void Frame(Vector2 centre, float radius)
    {
        radius = Math.Max(radius, 40f);
        if (!IsDown)
        {
            if (MathF.Abs(_pending) < 1e-4f) return;
            _beta = FreeStart(centre, radius, _pending > 0);
            _input.PointerDown(_pointer, At(centre, radius, _beta));
            IsDown = true;
            Presses++;
            return;
        }
        float step = Math.Clamp(_pending, -MaxStep, MaxStep);
        float next = Math.Clamp(_beta + step, BandLow, BandHigh);
        step = next - _beta;
        if (MathF.Abs(step) < 1e-5f)
        {
            // At the end of the band with more to turn: lift, and press again next frame.
            if (MathF.Abs(_pending) > 1e-4f) Release();
            return;
        }
        _beta = next;
        _pending -= step;
        _input.PointerMove(_pointer, At(centre, radius, _beta));
    }

    public void Release()
    {
        if (!IsDown) return;
        _input.PointerUp(_pointer);
        IsDown = false;
    }

    /// <summary>Forgets any turn still queued (the level ended).</summary>
    public void Cancel()
    {
        _pending = 0f;
        Release();
    }

    /// <summary>How far into the band the finger may start when something lies over its usual spot.</summary>
    public const float StartShift = 60f;

    /// <summary>
    /// The start of the band for the sweep's direction, or, when an interface element (a floating
    /// bubble, a button) covers that spot and would take the press, the first uncovered point a little
    /// further in, as a player would put the finger beside it.
    /// </summary>
    private static float FreeStart(Vector2 centre, float radius, bool clockwise)
    {
        float from = clockwise ? BandLow : BandHigh, dir = clockwise ? 1f : -1f;
        for (float shift = 0f; shift <= StartShift; shift += 10f)
        {
            var at = At(centre, radius, from + dir * shift);
            if (!Utils.IsPointerOverElement(at.X, at.Y)) return from + dir * shift;
        }
        return from;
    }

    private static Vector2 At(Vector2 centre, float radius, float betaDeg)
    {
        float b = betaDeg * MathF.PI / 180f;
        return centre + new Vector2(MathF.Sin(b), MathF.Cos(b)) * radius;
    }
}
