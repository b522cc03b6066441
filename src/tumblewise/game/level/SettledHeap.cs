using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Tumblewise;

/// <summary>
/// The balls at rest in the bottle. A ball that has come to rest inside it leaves the physics (its
/// body switched off, which takes its shape along) and takes the next place of a packed heap rising from the
/// bottom; it stays the bottle's child, so the count is the same as before. A solid floor as high
/// as the heap carries the balls still moving. When the bottle could not hold the heap at the
/// balls' size, the heap's balls are drawn smaller (in steps), so any count fits: the bottle looks
/// as full as its count. Drawing data: <see cref="Balls"/> in heap order, their places in the
/// bottle, and <see cref="Version"/> that changes when the heap is laid out again.
/// </summary>
public sealed class SettledHeap : Behaviour
{
    /// <summary>Below this speed (units per second) for <see cref="RestSeconds"/> a ball is at rest.</summary>
    public float RestSpeed = 1.5f;

    public float RestSeconds = 0.1f;

    /// <summary>A ball inside the bottle this long joins the heap however it moves (a crowd never quite settles).</summary>
    public float MaxSeconds = 0.6f;

    /// <summary>The inside of the bottle in its own units: half the width, the floor and the brim.</summary>
    public float InnerHalfWidth = 1.7f;
    public float InnerBottom = -1.8f;
    public float InnerTop = 1.9f;

    /// <summary>Share of the inside the heap may fill; the rest is room for balls arriving.</summary>
    public float MaxFill = 0.7f;

    /// <summary>Each step down of the drawn size is this share of the last.</summary>
    public const float ShrinkStep = 0.92f;

    private static readonly float RowPitch = MathF.Sqrt(3f);

    private readonly List<GameObject> _balls = new();
    private readonly Dictionary<GameObject, (float Still, float Inside)> _watch = new();
    private readonly List<GameObject> _settling = new();
    private float _ballRadius = -1f;
    private float _radius;
    private GameObject? _floor;
    private BoxCollider? _floorBox;

    public IReadOnlyList<GameObject> Balls => _balls;

    public int Count => _balls.Count;

    /// <summary>Radius the heap's balls are drawn with, in the bottle's units.</summary>
    public float DrawnRadius => _radius;

    /// <summary>Changes whenever balls join or the heap is laid out again.</summary>
    public int Version { get; private set; }

    /// <summary>Top of the heap in the bottle's units (the floor's height when empty).</summary>
    public float Top { get; private set; }

    protected override void Awake() => Top = InnerBottom;

    /// <summary>Makes room ahead for a heap of <paramref name="balls"/>, so balls settling later allocate nothing.</summary>
    public void Reserve(int balls)
    {
        _balls.EnsureCapacity(balls);
        _settling.EnsureCapacity(Math.Min(balls, 256));
        _watch.EnsureCapacity(Math.Min(balls, 256));
        Transform.ReserveChildren(FillTriger.OwnChildren + balls);
    }

    protected override void OnDestroy()
    {
        if (_floor is not null && IsAlive(_floor)) Destroy(_floor);
    }

    protected override void LateUpdate()
    {
        float dt = Engine.Time.Time.DeltaTime;
        var t = Transform;
        _settling.Clear();
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!BallRules.IsBall(go) || !go.ActiveInHierarchy) continue;
            if (go.GetComponent<Rigidbody>() is not { Enabled: true } rb) continue;
            var p = go.Transform.LocalPosition;
            bool inside = MathF.Abs(p.X) < InnerHalfWidth && p.Y > InnerBottom && p.Y < InnerTop;
            _watch.TryGetValue(go, out var w);
            if (!inside)
            {
                _watch[go] = (0f, 0f);
                continue;
            }
            w.Inside += dt;
            w.Still = rb.Velocity.LengthSquared() < RestSpeed * RestSpeed ? w.Still + dt : 0f;
            _watch[go] = w;
            if (w.Still >= RestSeconds || w.Inside >= MaxSeconds) _settling.Add(go);
        }
        foreach (var go in _settling) Settle(go);
        if (_settling.Count > 0) Layout();
        FollowFloor();
    }

    private void Settle(GameObject ball)
    {
        _watch.Remove(ball);
        // Its body leaves the physics and takes its shape along: the collider stays on as it is,
        // since switching it off would tear the shape down (and build it again for nothing).
        if (ball.GetComponent<Rigidbody>() is { } rb) rb.Enabled = false;
        // The growing-in of a new ball would fight the heap's size.
        Tweens.Kill(ball.Transform);
        if (_ballRadius < 0f) _ballRadius = ball.GetComponent<InstancedSphere>()?.Radius ?? 0.15f;
        _balls.Add(ball);
    }

    /// <summary>Places the new balls, or every ball when the heap must be drawn smaller to fit.</summary>
    private void Layout()
    {
        for (int i = _balls.Count - 1; i >= 0; i--)
            if (!IsAlive(_balls[i]) || _balls[i].Transform.Parent != Transform) _balls.RemoveAt(i);
        float r = _radius > 0f ? _radius : _ballRadius;
        int first = _balls.Count - _settling.Count;
        while (r > _ballRadius * 0.05f && HeightFor(_balls.Count, r) > (InnerTop - InnerBottom) * MaxFill)
        {
            r *= ShrinkStep;
            first = 0;
        }
        if (r != _radius) first = 0;
        _radius = r;
        float scale = _ballRadius > 0f ? r / _ballRadius : 1f;
        for (int i = Math.Max(0, first); i < _balls.Count; i++)
        {
            var bt = _balls[i].Transform;
            bt.LocalPosition = Place(i, r);
            bt.LocalScale = new Vector3(scale, scale, scale);
        }
        Top = _balls.Count == 0 ? InnerBottom : InnerBottom + HeightFor(_balls.Count, r);
        Version++;
    }

    private int Columns(float r, bool odd) => Math.Max(1, (int)((2f * InnerHalfWidth - (odd ? r : 0f)) / (2f * r)));

    private float HeightFor(int count, float r)
    {
        if (count == 0) return 0f;
        int rows = 0;
        for (int left = count; left > 0; rows++) left -= Columns(r, (rows & 1) == 1);
        return 2f * r + (rows - 1) * r * RowPitch;
    }

    /// <summary>The i-th place of the packed heap: rows from the bottom, every second one shifted by a radius.</summary>
    private Vector3 Place(int index, float r)
    {
        int row = 0;
        while (true)
        {
            int cols = Columns(r, (row & 1) == 1);
            if (index < cols)
            {
                float width = cols * 2f * r;
                float x = -width / 2f + r + index * 2f * r;
                return new Vector3(x, InnerBottom + r + row * r * RowPitch, 0f);
            }
            index -= cols;
            row++;
        }
    }

    /// <summary>The solid floor as high as the heap; it lives beside the bottle, so the bottle's children stay its balls.</summary>
    private void FollowFloor()
    {
        if (_balls.Count == 0)
        {
            if (_floor is not null && IsAlive(_floor)) _floor.SetActive(false);
            return;
        }
        if (_floor is null || !IsAlive(_floor))
        {
            _floor = new GameObject("HeapFloor");
            _floor.Transform.SetParent(Transform.Parent, worldPositionStays: false);
            _floorBox = _floor.AddComponent<BoxCollider>();
            _floorBox.Friction = 0.3f;
        }
        if (!_floor.ActiveSelf) _floor.SetActive(true);
        var ft = _floor.Transform;
        float height = Top - InnerBottom;
        var size = new Vector2(2f * InnerHalfWidth, height);
        if (_floorBox is not null && _floorBox.Size != size) _floorBox.Size = size;
        var local = new Vector3(0f, InnerBottom + height / 2f, 0f);
        var pos = Transform.TransformPoint(local);
        if (ft.Position != pos) ft.Position = pos;
        if (ft.Rotation != Transform.Rotation) ft.Rotation = Transform.Rotation;
    }
}
