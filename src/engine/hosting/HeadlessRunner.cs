using Engine.Core;
using Engine.Time;

namespace Engine.Hosting;

/// <summary>
/// The frame loop without a window: a manual clock advanced by a fixed step per frame, as fast as
/// the machine allows. Tests, bots and headless runs of the game use it.
/// </summary>
public sealed class HeadlessRunner
{
    public HeadlessRunner(World world, ManualClockSource clock, float frameSeconds = 1f / 60f)
    {
        World = world;
        Clock = clock;
        FrameSeconds = frameSeconds;
    }

    public World World { get; }
    public ManualClockSource Clock { get; }
    public float FrameSeconds { get; }
    public int FramesRun { get; private set; }

    public void Frame()
    {
        Clock.Advance(FrameSeconds);
        World.Frame();
        FramesRun++;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count && !World.QuitRequested; i++) Frame();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 60 * 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (World.QuitRequested) return condition();
            Frame();
        }
        return condition();
    }

    /// <summary>Runs game seconds of real-time-equivalent frames.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameSeconds));
}
