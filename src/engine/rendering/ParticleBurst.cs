using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A one-shot burst of round particles (a level-complete shower, a flash of sparks): all
/// <see cref="Count"/> particles are born at once around the transform's position, fly out within
/// a cone around <see cref="Direction"/>, fall with <see cref="Gravity"/>, shrink and fade from
/// <see cref="StartColor"/> to <see cref="EndColor"/>. Simulated in the frame loop (also headless);
/// the renderer only draws what is alive.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    private static readonly WorldLocal<int> _instances = new();

    public int Count = 24;
    public float Speed = 3f;

    /// <summary>Each particle's speed varies by up to this fraction either way.</summary>
    public float SpeedVariation = 0.4f;
    public float Lifetime = 0.8f;
    public float LifetimeVariation = 0.3f;
    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);

    /// <summary>When set, each particle takes one of these colours (confetti) times the fade.</summary>
    public Color[]? Palette;

    /// <summary>World diameter at birth and at death.</summary>
    public float Size = 0.15f;
    public float EndSize = 0.04f;

    public Vector3 Gravity = new(0, -6f, 0);

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag = 0.6f;

    /// <summary>Emission direction in the object's local space.</summary>
    public Vector3 Direction = Vector3.UnitY;

    /// <summary>Half-angle of the emission cone in degrees; 180 sends particles every way.</summary>
    public float SpreadAngle = 180f;

    /// <summary>Particles are born within this distance of the origin.</summary>
    public float EmitRadius;

    public bool PlayOnEnable = true;
    public bool UseUnscaledTime;
    public bool Additive;

    /// <summary>Destroys the object once every particle has died (throwaway effects).</summary>
    public bool DestroyOnFinish;

    [NonCloned] private Particle[] _particles = [];
    [NonCloned] private int _alive;
    [NonCloned] private Random? _random;
    [NonCloned] private bool _pending;

    /// <summary>Particles are alive, or a burst starts at the next update.</summary>
    public bool IsPlaying => _alive > 0 || _pending;
    public int AliveCount => _alive;

    /// <summary>All particles of the current burst, dead ones included (check <see cref="Particle.Alive"/>).</summary>
    public ReadOnlySpan<Particle> Particles => _particles;

    // The burst starts at the next update, so settings made right after the component is added
    // or the object activated (count, colours, position) apply to it.
    protected override void OnEnable() => _pending = PlayOnEnable;

    protected override void OnDisable() => Stop();

    /// <summary>Starts a new burst now, replacing any particles still alive.</summary>
    public void Play()
    {
        _pending = false;
        int n = Math.Clamp(Count, 0, 10000);
        if (_particles.Length != n) _particles = new Particle[n];
#pragma warning disable RS0030 // seeded from the world seed: a private stream, so drawing particles never shifts the game's draws
        _random ??= new Random(HashCode.Combine(World.CurrentOrNull?.Seed ?? 0, ++_instances.Value));
#pragma warning restore RS0030
        var origin = Transform.Position;
        var dir = Transform.TransformDirection(Direction);
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        float cosMax = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * MathUtil.Deg2Rad);
        for (int i = 0; i < n; i++)
        {
            var d = RandomDirection(dir, cosMax);
            float speed = Speed * (1f + SpeedVariation * (float)(_random.NextDouble() * 2 - 1));
            float life = Lifetime * (1f + LifetimeVariation * (float)(_random.NextDouble() * 2 - 1));
            var offset = EmitRadius > 0 ? RandomDirection(Vector3.UnitY, -1f) * EmitRadius * (float)_random.NextDouble() : Vector3.Zero;
            _particles[i] = new Particle
            {
                Position = origin + offset,
                Velocity = d * speed,
                Age = 0,
                Lifetime = Math.Max(0.01f, life),
                Seed = (float)_random.NextDouble(),
            };
        }
        _alive = n;
    }

    public void Stop()
    {
        _pending = false;
        for (int i = 0; i < _particles.Length; i++) _particles[i].Age = _particles[i].Lifetime;
        _alive = 0;
    }

    protected internal override void Update()
    {
        if (_pending)
        {
            Play();
            return;
        }
        if (_alive == 0) return;
        Step(UseUnscaledTime ? Engine.Time.Time.UnscaledDeltaTime : Engine.Time.Time.DeltaTime);
        if (_alive == 0 && DestroyOnFinish) Destroy(GameObject);
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (dt <= 0 || !float.IsFinite(dt)) return;
        float keep = MathF.Max(0f, 1f - Drag * dt);
        int alive = 0;
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (!p.Alive) continue;
            p.Age += dt;
            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            if (p.Alive) alive++;
        }
        _alive = alive;
    }

    public Color ColorOf(in Particle p)
    {
        var fade = Color.Lerp(StartColor, EndColor, p.Progress);
        if (Palette is { Length: > 0 } pal)
            fade *= pal[Math.Min(pal.Length - 1, (int)(p.Seed * pal.Length))];
        return fade;
    }

    public float SizeOf(in Particle p) => MathUtil.Lerp(Size, EndSize, p.Progress);

    private Vector3 RandomDirection(Vector3 axis, float cosMax)
    {
        // Uniform over the spherical cap: cos(theta) uniform in [cosMax, 1].
        float cos = 1f - (float)_random!.NextDouble() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        float phi = (float)(_random.NextDouble() * 2 * Math.PI);
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
    }
}
