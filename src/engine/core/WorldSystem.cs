namespace Engine.Core;

/// <summary>
/// A world-wide service taking part in the frame loop (input, physics, tweens, audio, layout,
/// drawing). Systems run in ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class WorldSystem : IDisposable
{
    public World World { get; internal set; } = null!;
    public virtual int Order => 0;

    /// <summary>Start of the frame: poll devices, dispatch pointer and key events.</summary>
    public virtual void Input() { }

    /// <summary>One fixed step of simulation (physics and trigger events).</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After late updates: tweens, layout.</summary>
    public virtual void LateFrame() { }

    /// <summary>Drawing (only the window backend does anything here).</summary>
    public virtual void Draw() { }

    /// <summary>After end-of-frame routines: flush stores, release resources.</summary>
    public virtual void EndFrame() { }

    /// <summary>The world is shutting down: release what the system holds.</summary>
    public virtual void Dispose() { }
}
