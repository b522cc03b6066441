namespace Engine.Rendering;

/// <summary>
/// A small sphere (a ball) drawn together with every other sphere of the same material in one
/// instanced draw call. The radius is in local units, so the transform's scale grows it.
/// </summary>
public sealed class InstancedSphere : Core.Behaviour
{
    public float Radius = 0.5f;
    public Material? Material;

    public Material SharedMaterial => Material ?? MeshRenderer.DefaultMaterial;
}
