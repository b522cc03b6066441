using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;

namespace Tumblewise;

/// <summary>
/// On the root of every maze: spawns the level's first balls into the child "Balls" and makes the
/// maze follow the rotation the player's drag produces.
/// </summary>
/// <remarks>
/// What a maze template ("MazePrefab/" + name) holds, in the maze's local x/y plane (z = 0 is the
/// balls' plane; the camera looks along +Z):
/// <list type="bullet">
/// <item>The root at the origin with this component (<see cref="startCount"/>, <see cref="targetCount"/>);
/// a PhysicsSpace on it is optional (one is added), and its gravity is the scene's.</item>
/// <item>A child "Balls", empty (anything placed there is cleared). The start balls appear within
/// ±0.25 of the origin, so nothing may act on them there.</item>
/// <item>Everything within 5 units of the origin: the level adds its touch target "Touch", a 10-unit
/// box around the origin, and turns the maze about it.</item>
/// <item>Walls: solid colliders (BoxCollider) without a rigid body, drawn with the shared materials
/// "res:Game/Materials/Maze0", "Maze1" and "Maze2", which the background skin tints.</item>
/// <item>Gates at unit scale, the trigger collider and the gate component on the gate's own object:
/// <see cref="Multiplicator"/> (n; child 0 the body with a MeshRenderer, which takes the gate
/// material; child 1 a TextMesh3D label), <see cref="Subtraction"/> and <see cref="Division"/> (n;
/// child 1 the label); the labels are written by the gates.</item>
/// <item>A chain lock: an object whose solid bars block the way, with a child carrying the trigger
/// collider and <see cref="ChainTrigger"/> (finalCount, and its two labels); reaching the count switches
/// the lock object off. A ball that was counted inside a lock is named "Ball" and is not counted by
/// another lock.</item>
/// <item>Sinks: a trigger with <see cref="DestroyBal"/>, only where a multiplied ball cannot end
/// (such a ball would hold the decision back for ever).</item>
/// <item>The exit: a trigger with <see cref="EndPoint"/> lying wholly outside the walls below the
/// opening, so a ball leaving it in any direction is outside the maze; it then falls on outside the
/// maze into the funnel and the bottle of the scene.</item>
/// </list>
/// </remarks>
public sealed class Player : Behaviour
{
    public const string BallsChild = "Balls";

    /// <summary>Balls spawned at the start.</summary>
    public int startCount = 5;

    /// <summary>Balls the bottle must hold.</summary>
    public int targetCount = 100;

    /// <summary>The maze's child "Balls", parent of the spawned balls.</summary>
    public Transform? balls;

    /// <summary>The maze's touch target.</summary>
    public PanelCollider? panelCollider;

    private Vector3? _applied;

    protected override void Awake()
    {
        // The maze is a physics space: its balls roll in its plane and turn with it.
        var space = GetComponent<PhysicsSpace>() ?? GameObject.AddComponent<PhysicsSpace>();
        LevelPhysics.Apply(space);
    }

    /// <summary>Clears "Balls" and spawns <see cref="startCount"/> balls within ±0.25 of the maze's origin.</summary>
    public void Init(List<GameObject> ballList, PanelCollider touch)
    {
        panelCollider = touch;
        balls = Transform.Find(BallsChild);
        if (balls is null)
        {
            Log.Warning("Level", $"maze {GameObject.Name} has no child \"{BallsChild}\"; one is made");
            var go = new GameObject(BallsChild);
            go.Transform.SetParent(Transform, worldPositionStays: false);
            balls = go.Transform;
        }
        foreach (var child in balls.Children.ToArray())
        {
            // Switched off at once so the placeholders take no part in this frame's physics.
            child.GameObject.SetActive(false);
            Destroy(child.GameObject);
        }
        if (ballList.Count == 0) return;
        var origin = Transform.Position;
        for (int i = 0; i < startCount; i++)
        {
            var template = ballList[GameRandom.Range(0, ballList.Count)];
            float r1 = GameRandom.Value, r2 = GameRandom.Value;
            var at = origin + new Vector3((r1 - 0.5f) * 0.5f, (r2 - 0.5f) * 0.5f, 0f);
            GameObject.Instantiate(template, at, Quaternion.Identity, balls);
        }
    }

    protected override void LateUpdate()
    {
        // After the touch target's update, so the maze is one frame behind the finger.
        if (panelCollider is not { } touch || !IsAlive(touch)) return;
        var e = touch.eulerAngle;
        if (_applied == e) return;
        _applied = e;
        Transform.EulerAngles = e;
    }
}
