using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Input;

/// <summary>
/// A 3D shape that takes pointer events: the main camera's ray through the pointer hits it, and
/// pointer handlers on its object (or above) receive the events. The shape lives in the object's
/// local space, so its transform's position, rotation and scale apply.
/// </summary>
public abstract class PointerVolume : Behaviour
{
    public bool RaycastTarget = true;

    internal override void EnabledChanged(bool enabled) => KeepListed(this, enabled);

    /// <summary>
    /// Intersects a world ray (unit direction). On a hit, <paramref name="distance"/> is the world
    /// distance from the ray's origin to the shape's surface (0 when the origin is inside).
    /// </summary>
    public bool Raycast(Ray ray, out float distance, out Vector3 point)
    {
        distance = 0;
        point = default;
        var toLocal = Transform.WorldToLocal;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var dir = Vector3.TransformNormal(ray.Direction, toLocal);
        if (dir.LengthSquared() < 1e-20f) return false;
        // An affine map keeps the ray parameter, so the local t is the world distance for a unit world direction.
        if (!LocalRaycast(origin, dir, out float t)) return false;
        distance = t;
        point = ray.GetPoint(t);
        return true;
    }

    /// <summary>The smallest t ≥ 0 where origin + t·dir meets the shape, in local space.</summary>
    protected abstract bool LocalRaycast(Vector3 origin, Vector3 dir, out float t);
}
