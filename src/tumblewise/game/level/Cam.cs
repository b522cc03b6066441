using Engine.Core;

namespace Tumblewise;

/// <summary>Marks the level's camera; the first live one is the instance.</summary>
public sealed class Cam : Behaviour
{
    public static Cam? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<Cam?> instanceLocal = new();

    protected override void Awake()
    {
        if (instance is null || !IsAlive(instance)) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
