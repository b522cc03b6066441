using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;

namespace Tumblewise;

/// <summary>
/// On the root of every maze: spawns the level's first balls into the child "Balls" and makes the
/// maze follow the rotation the player's drag produces.
/// </summary>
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
