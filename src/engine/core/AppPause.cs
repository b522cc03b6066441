using Engine.Diagnostics;
using Engine.Hosting;

namespace Engine.Core;

/// <summary>
/// Where the app is on the player's screen, as its platform reports it: in front with the
/// keyboard, behind another window (unfocused), or in the background (minimised, as a phone app
/// sent home). While it is not in front the world's game time stands still (physics, timed
/// calls, scaled tweens) and sound is muted; clocks that follow the real time (<see cref="Engine.Time.Time.UtcNow"/>)
/// go on. Listeners show their own pause screen and do what going to the background means to them.
/// </summary>
public sealed class AppPause : WorldSystem
{
    public bool Focused { get; private set; } = true;
    public bool InBackground { get; private set; }

    /// <summary>The game is paused: not focused, or in the background.</summary>
    public bool Paused => !Focused || InBackground;

    /// <summary>Raised with true when the game pauses and false when it resumes.</summary>
    public event Action<bool>? PausedChanged;

    /// <summary>Raised with true when the app goes to the background and false when it comes back.</summary>
    public event Action<bool>? BackgroundChanged;

    /// <summary>The world's pause state, or null where nothing reports one (headless runs).</summary>
    public static AppPause? Of(World? world) => world?.GetSystem<AppPause>();

    /// <summary>Tells the game where it is now; a change pauses or resumes it and is logged.</summary>
    public void Report(bool focused, bool inBackground)
    {
        bool wasPaused = Paused, wasBackground = InBackground;
        Focused = focused;
        InBackground = inBackground;
        if (Paused != wasPaused)
        {
            World.Time.Paused = Paused;
            try { World.GetSystem<AudioUpdateSystem>()?.Audio.Backend.SetMuted(Paused); }
            catch (Exception e) { Log.Exception("App", e, "muting the sound"); }
            // The game time in both lines shows that nothing moved in between.
            string at = World.Time.GameTime.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
            Log.Info("App", Paused
                ? $"paused: the window {(inBackground ? "was minimised" : "lost the focus")} at game time {at} s"
                : $"resumed: the window has the focus again at game time {at} s");
            Raise(PausedChanged, Paused);
        }
        if (InBackground != wasBackground)
        {
            Log.Info("App", InBackground ? "the app went to the background" : "the app came back from the background");
            Raise(BackgroundChanged, InBackground);
        }
    }

    private static void Raise(Action<bool>? handlers, bool value)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList().Cast<Action<bool>>())
        {
            try { h(value); }
            catch (Exception e) { Log.Exception("App", e, "pause listener"); }
        }
    }
}
