using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// One object under a screen point: a UI graphic (with its canvas and draw position) or a 3D
/// pointer volume (with the camera, distance and world point of the ray's entry).
/// </summary>
public readonly record struct PointerHit
{
    public GameObject? GameObject { get; init; }
    public Graphic? Graphic { get; init; }
    public PointerVolume? Volume { get; init; }

    /// <summary>The canvas that orders the graphic (its own canvas, or the nearest one with its own sorting).</summary>
    public Canvas? Canvas { get; init; }
    public int SortingOrder { get; init; }

    /// <summary>Draw position within the sorting canvas; higher is drawn later (on top).</summary>
    public int Depth { get; init; }

    public Camera? Camera { get; init; }

    /// <summary>World distance from the camera ray's origin (3D hits); 0 for UI.</summary>
    public float Distance { get; init; }
    public Vector3 WorldPosition { get; init; }
    public Vector2 ScreenPosition { get; init; }

    public bool IsUI => Graphic is not null;
    public bool IsValid => GameObject is not null;

    public override string ToString() => GameObject is null ? "(none)" : $"{(IsUI ? "UI" : "3D")} {GameObject.Transform.GetPath()}";
}
