namespace Engine.Rendering;

/// <summary>
/// Built-in shapes, all centred on the origin: a unit box, a sphere of diameter 1, a cylinder and
/// a capsule of height 2 and radius 0.5 along Y, a 10 x 10 plane facing +Y and a unit quad in the
/// XY plane facing −Z (towards a camera looking along +Z).
/// </summary>
public enum MeshPrimitive
{
    None = 0,
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
}
