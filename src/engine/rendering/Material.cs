using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// How a surface looks. Materials are shared by reference: every renderer holding one follows a
/// change of its colour at once (skins tint the maze this way). Use <see cref="Clone"/> for a
/// private copy.
/// </summary>
public sealed class Material
{
    public string Name = "Material";

    /// <summary>Base colour, multiplied with the texture and the mesh's vertex colours. Alpha is used when <see cref="Transparent"/>.</summary>
    public Color Color = Color.White;

    /// <summary>Texture resource path without extension ("Textures/wood") or a file path; null for none.</summary>
    public string? Texture;

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Color Emission = Color.Black;

    /// <summary>Strength of the highlight, 0 for matte.</summary>
    public float Specular = 0.25f;

    /// <summary>Highlight sharpness (Phong exponent).</summary>
    public float Shininess = 24f;

    /// <summary>Drawn after opaque surfaces, back to front, blended by alpha and without writing depth.</summary>
    public bool Transparent;

    /// <summary>Both faces drawn (no back-face culling), for thin walls and open meshes.</summary>
    public bool DoubleSided;

    /// <summary>Ignores lights: colour, texture and emission only (backgrounds, effects).</summary>
    public bool Unlit;

    public Material() { }

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public Material Clone(string? name = null)
    {
        var m = (Material)MemberwiseClone();
        if (name is not null) m.Name = name;
        return m;
    }

    public override string ToString() => $"Material({Name} {Color.ToHex()})";
}
