using System.Numerics;
using Engine.Core;

namespace Tumblewise;

/// <summary>Follows <see cref="car"/> at the offset it had when created (less <see cref="z"/> in depth), easing on every physics step.</summary>
public sealed class CameraFollowCar : Behaviour
{
    public Transform? car;
    public float smoothing = 5f;
    public Vector3 offSet;
    public float z;

    protected override void Awake()
    {
        if (car is not null) offSet = Transform.Position - car.Position;
    }

    protected override void FixedUpdate()
    {
        if (car is null) return;
        var target = car.Position + offSet;
        target.Z -= z;
        Transform.Position = Vector3.Lerp(Transform.Position, target, smoothing * Engine.Time.Time.FixedDeltaTime);
    }
}
