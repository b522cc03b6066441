using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Tumblewise;

/// <summary>
/// The level scene's physics: balls that leave the maze fall on in the outside simulation (into
/// the funnel and the bottle), and every maze space takes the scene's gravity, so all mazes feel alike.
/// </summary>
public sealed class LevelPhysics : Behaviour
{
    public static LevelPhysics? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<LevelPhysics?> instanceLocal = new();

    /// <summary>Gravity in the maze and outside it, in world units per second squared.</summary>
    public Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Solver passes per step; more keep crowded piles stiffer.</summary>
    public int velocityIterations = 6;
    public int positionIterations = 2;

    protected override void Awake()
    {
        instance = this;
        var world = World.Current;
        var system = world.GetSystem<PhysicsSystem>() ?? world.AddSystem(new PhysicsSystem());
        system.SimulateOutsideSpaces = true;
        system.Gravity = gravity;
        system.VelocityIterations = velocityIterations;
        system.PositionIterations = positionIterations;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Gives a maze's space the scene's gravity.</summary>
    public static void Apply(PhysicsSpace space)
    {
        if (instance is { } live && IsAlive(live)) space.Gravity = live.gravity;
    }
}
