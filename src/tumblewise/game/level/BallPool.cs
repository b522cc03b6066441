using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Tumblewise;

/// <summary>
/// The balls the gates make, made ahead when the level loads so that play makes none. A ball
/// waits on the pool's object with its body and look switched off (its collider keeps its shape,
/// so nothing is built again); a gate's ball is taken from here, placed as a new copy of its
/// template would be, and grows in. A ball a gate takes out of the level comes back two frames
/// later (when every physics event about it has been told), is reset and waits again. The pool
/// lives in the level scene, so a reload or the next level starts with a new one.
/// </summary>
/// <remarks>
/// A taken ball is indistinguishable from a new copy: name, tag, layer and pose come from its
/// template, its body joins the physics at that moment as a new body does (the next place in the
/// order of bodies, <see cref="Rigidbody.ResetForReuse"/>), so a seed replays the same with or
/// without the pool. When the shelf of a template is empty a new copy is made as before.
/// </remarks>
public sealed class BallPool : Behaviour
{
    public const string ObjectName = "BallPool";

    /// <summary>Seconds a new ball takes to grow from nothing to its size, easing out.</summary>
    public const float GrowSeconds = 0.5f;

    /// <summary>Frames a ball taken out of the level waits before it can be used again.</summary>
    public const int ReturnFrames = 2;

    public static BallPool? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<BallPool?> instanceLocal = new();

    private sealed class Shelf(GameObject template)
    {
        public readonly GameObject Template = template;
        public readonly Stack<GameObject> Ready = new();
    }

    private struct Growing
    {
        public Transform Transform;
        public Rigidbody? Body;
        public Vector3 Rest;
        public double Elapsed;
    }

    private readonly List<Shelf> _shelves = new();
    private readonly Dictionary<GameObject, Shelf> _shelfOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<(GameObject Ball, int Frame)> _returned = new();
    private readonly List<Growing> _growing = new();

    /// <summary>Balls waiting to be taken, over every template.</summary>
    public int ReadyCount
    {
        get
        {
            int n = 0;
            foreach (var s in _shelves) n += s.Ready.Count;
            return n;
        }
    }

    /// <summary>Balls handed out from the shelves, and balls that came back to them, since the level began.</summary>
    public int Taken { get; private set; }
    public int Reused { get; private set; }

    /// <summary>Balls taken out of the level that are not back yet.</summary>
    public int ReturningCount => _returned.Count;

    /// <summary>Balls growing in now.</summary>
    public int GrowingCount => _growing.Count;

    /// <summary>
    /// Balls to make for each template: room for the level's start balls and twice its target, over
    /// the templates the gates draw from, and a few more for an uneven draw. (A level ends with its
    /// bottle at the target or a little above; the gates' multiplying, less what subtraction and
    /// division take, brings 1.2 to 1.7 times the target on the way.)
    /// </summary>
    public static int StockPerTemplate(int startCount, int targetCount, int templates) =>
        templates <= 0 ? 0 : (Math.Max(0, startCount) + 2 * Math.Max(0, targetCount)) / templates + 8;

    /// <summary>Makes the scene's pool with <paramref name="perTemplate"/> balls of each template.</summary>
    public static BallPool Create(IReadOnlyList<GameObject> templates, int perTemplate)
    {
        var go = new GameObject(ObjectName);
        // Off while it fills: the balls wake with their body switched off, so none joins the physics.
        go.SetActive(false);
        var pool = go.AddComponent<BallPool>();
        foreach (var template in templates)
        {
            var shelf = pool.ShelfFor(template);
            for (int i = 0; i < perTemplate; i++)
            {
                var ball = GameObject.Instantiate(template, go.Transform);
                pool._shelfOf[ball] = shelf;
                pool.Park(ball);
                shelf.Ready.Push(ball);
            }
        }
        go.SetActive(true);
        pool._growing.EnsureCapacity(Math.Min(pool.ReadyCount, 512));
        instance = pool;
        return pool;
    }



    protected override void Awake()
    {
        if (instance is null || !IsAlive(instance)) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// A ball of <paramref name="template"/> at <paramref name="position"/> under
    /// <paramref name="parent"/>, in the physics at once and growing in from nothing over
    /// <see cref="GrowSeconds"/>, as a new copy of the template would be.
    /// </summary>
    public GameObject Spawn(GameObject template, Vector3 position, Transform parent)
    {
        var ball = Take(template, position, parent);
        var t = ball.Transform;
        var rest = t.LocalScale;
        t.LocalScale = Vector3.Zero;
        _growing.Add(new Growing { Transform = t, Body = ball.GetComponent<Rigidbody>(), Rest = rest });
        return ball;
    }

    private GameObject Take(GameObject template, Vector3 position, Transform parent)
    {
        RecycleReturned();
        var shelf = ShelfFor(template);
        if (!shelf.Ready.TryPop(out var ball))
        {
            ball = GameObject.Instantiate(template, position, Quaternion.Identity, parent);
            _shelfOf[ball] = shelf;
            return ball;
        }
        Taken++;
        ball.Name = template.Name;
        ball.Tag = template.Tag;
        ball.Layer = template.Layer;
        var t = ball.Transform;
        var from = template.Transform;
        t.SetParent(parent, worldPositionStays: false);
        t.LocalPosition = from.LocalPosition;
        t.LocalRotation = from.LocalRotation;
        t.LocalScale = from.LocalScale;
        t.Position = position;
        t.Rotation = Quaternion.Identity;
        // The body joins last, as it does when a copy wakes: the pose above is where it starts.
        if (ball.GetComponent<InstancedSphere>() is { } look) look.Enabled = true;
        if (ball.GetComponent<Rigidbody>() is { } body) body.Enabled = true;
        return ball;
    }

    /// <summary>
    /// Takes back a ball a gate took out of the level (already switched off). Until it is reset it
    /// stays as it was, as a destroyed ball does for the rest of its frame.
    /// </summary>
    public void Return(GameObject ball)
    {
        if (!_shelfOf.ContainsKey(ball))
        {
            // Not one of ours (a start ball): it goes as before.
            Destroy(ball);
            return;
        }
        _returned.Add((ball, Engine.Time.Time.FrameCount));
    }

    protected override void LateUpdate()
    {
        Grow(Engine.Time.Time.DeltaTime);
        RecycleReturned();
    }

    /// <summary>The growing-in of new balls, eased out; a ball out of the physics (at rest in the heap, or gone) stops growing.</summary>
    private void Grow(float dt)
    {
        for (int i = _growing.Count - 1; i >= 0; i--)
        {
            var g = _growing[i];
            if (g.Body is not { Enabled: true } || !g.Transform.GameObject.ActiveInHierarchy || g.Transform.GameObject.IsDestroyed)
            {
                RemoveGrowing(i);
                continue;
            }
            g.Elapsed += dt;
            bool done = g.Elapsed >= GrowSeconds - 1e-5;
            if (done) g.Elapsed = GrowSeconds;
            float u = (float)(g.Elapsed / GrowSeconds);
            float e = 1f - (1f - u) * (1f - u);
            g.Transform.LocalScale = e == 0f ? Vector3.Zero : e == 1f ? g.Rest : g.Rest * e;
            if (done) RemoveGrowing(i);
            else _growing[i] = g;
        }
    }

    private void RemoveGrowing(int i)
    {
        int last = _growing.Count - 1;
        _growing[i] = _growing[last];
        _growing.RemoveAt(last);
    }

    private void RecycleReturned()
    {
        int frame = Engine.Time.Time.FrameCount;
        for (int i = _returned.Count - 1; i >= 0; i--)
        {
            var (ball, at) = _returned[i];
            if (frame - at < ReturnFrames) continue;
            _returned.RemoveAt(i);
            if (ball.IsDestroyed || !_shelfOf.TryGetValue(ball, out var shelf)) continue;
            Park(ball);
            ball.SetActive(true);
            shelf.Ready.Push(ball);
            Reused++;
        }
    }

    /// <summary>
    /// Puts a ball on the pool's object as a fresh copy, waiting: body and look off, and what the
    /// game changes on a ball back as its template has it (name, tag, layer, pose, colour; the body
    /// joins as new, see <see cref="Rigidbody.ResetForReuse"/>).
    /// </summary>
    private void Park(GameObject ball)
    {
        var template = _shelfOf[ball].Template;
        Tweens.Kill(ball.Transform);
        if (ball.GetComponent<Rigidbody>() is { } body)
        {
            body.Enabled = false;
            body.ResetForReuse();
        }
        if (ball.GetComponent<InstancedSphere>() is { } look)
        {
            look.Enabled = false;
            if (template.GetComponent<InstancedSphere>() is { } asMade)
            {
                look.Material = asMade.Material;
                look.Radius = asMade.Radius;
            }
        }
        if (ball.GetComponent<Collider>() is { } shape) shape.Enabled = true;
        ball.Name = template.Name;
        ball.Tag = template.Tag;
        ball.Layer = template.Layer;
        var t = ball.Transform;
        t.SetParent(Transform, worldPositionStays: false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = template.Transform.LocalScale;
    }

    private Shelf ShelfFor(GameObject template)
    {
        foreach (var s in _shelves)
            if (ReferenceEquals(s.Template, template)) return s;
        var shelf = new Shelf(template);
        _shelves.Add(shelf);
        return shelf;
    }
}
