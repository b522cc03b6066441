namespace Engine.Physics;

/// <summary>How a rigid body moves: by forces, by its velocity alone, or not at all.</summary>
public enum BodyKind
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity (or <see cref="Rigidbody.MovePosition"/>); pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Never moves by simulation; game code may still place it.</summary>
    Static,
}
