using System.Numerics;
using Engine.Core;

namespace Tumblewise;

/// <summary>
/// A keyframe player for the bottle's fill display. Each state moves and scales its
/// parts between a start and an end pose; <see cref="Play"/> shows a state at a normalised time.
/// With <see cref="speed"/> 0 the state only moves when played (the bottle scrubs it).
/// </summary>
public sealed class FillAnimator : Behaviour
{
    /// <summary>Playback speed of the current state in normalised time per second; 0 holds it.</summary>
    public float speed = 1f;

    public List<FillAnimatorState> states = new();

    /// <summary>The state shown and its normalised time.</summary>
    public string CurrentState { get; private set; } = "";
    public float NormalizedTime { get; private set; }

    /// <summary>Shows <paramref name="state"/> at <paramref name="normalizedTime"/> (0 start, 1 end); the layer is accepted and ignored.</summary>
    public void Play(string state, int layer, float normalizedTime)
    {
        CurrentState = state;
        NormalizedTime = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        Apply();
    }

    protected override void Update()
    {
        if (speed == 0f || CurrentState.Length == 0) return;
        NormalizedTime = Math.Min(1f, NormalizedTime + speed * Engine.Time.Time.DeltaTime);
        Apply();
    }

    private void Apply()
    {
        float t = Math.Clamp(NormalizedTime, 0f, 1f);
        foreach (var s in states)
        {
            if (s.name != CurrentState || Target(s.path) is not { } target) continue;
            target.LocalPosition = Vector3.Lerp(s.fromPosition, s.toPosition, t);
            target.LocalScale = Vector3.Lerp(s.fromScale, s.toScale, t);
        }
    }

    // Parts are found by path below this object, so every copy of the template animates its own.
    private Transform? Target(string path)
    {
        if (_targets.TryGetValue(path, out var t) && t is not null && IsAlive(t.GameObject)) return t;
        t = path.Length == 0 ? Transform : Transform.Find(path);
        _targets[path] = t;
        return t;
    }

    [NonCloned] private readonly Dictionary<string, Transform?> _targets = new(StringComparer.Ordinal);
}
