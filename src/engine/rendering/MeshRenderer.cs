using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at this object's transform. Either <see cref="Mesh"/> or a
/// built-in <see cref="Primitive"/> gives the shape; the mesh wins when both are set.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh;
    public MeshPrimitive Primitive;
    public Material? Material;

    /// <summary>The geometry drawn: <see cref="Mesh"/>, else the shared primitive, else nothing.</summary>
    public Mesh? SharedMesh => Mesh ?? Mesh.GetPrimitive(Primitive);

    /// <summary>The material drawn; a renderer without one shows the default white.</summary>
    public Material SharedMaterial => Material ?? DefaultMaterial;

    public static readonly Material DefaultMaterial = new("Default", Color.White);
}
