using System.Numerics;
using Engine.Core;

namespace Tumblewise;

/// <summary>One part of an animator state: where its target sits and how large it is at the start and at the end.</summary>
public sealed class FillAnimatorState
{
    public string name = "";
    public Transform? target;
    public Vector3 fromPosition;
    public Vector3 toPosition;
    public Vector3 fromScale = Vector3.One;
    public Vector3 toScale = Vector3.One;
}
