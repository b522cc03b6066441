using System.Numerics;

namespace Tumblewise;

/// <summary>
/// One part of an animator state: the object at <see cref="path"/> below the animator, with its
/// place and size at the start and at the end of the state.
/// </summary>
public sealed class FillAnimatorState
{
    public string name = "";
    public string path = "";
    public Vector3 fromPosition;
    public Vector3 toPosition;
    public Vector3 fromScale = Vector3.One;
    public Vector3 toScale = Vector3.One;
}
