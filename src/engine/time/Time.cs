namespace Engine.Time;

/// <summary>
/// The world's clocks as the game sees them: scaled (stops under time scale 0), unscaled, and
/// real time straight from the clock source. Values are fixed for the duration of a frame.
/// </summary>
public static class Time
{
    internal static WorldTime? Source => Core.World.CurrentOrNull?.Time;

    public static float DeltaTime => Source?.DeltaTime ?? 0f;
    public static float UnscaledDeltaTime => Source?.UnscaledDeltaTime ?? 0f;
    public static float GameTime => (float)(Source?.GameTime ?? 0);
    public static float UnscaledTime => (float)(Source?.UnscaledTime ?? 0);
    public static float RealtimeSinceStartup => (float)(Source?.RealtimeSinceStartup ?? 0);
    public static float FixedDeltaTime
    {
        get => Source?.FixedDeltaTime ?? 1f / 60f;
        set { if (Source is { } s) s.FixedDeltaTime = value; }
    }
    public static float TimeScale
    {
        get => Source?.TimeScale ?? 1f;
        set { if (Source is { } s) s.TimeScale = value; }
    }
    public static int FrameCount => Source?.FrameCount ?? 0;
#pragma warning disable RS0030 // outside a world the wall clock is the only clock
    public static DateTime UtcNow => Source?.UtcNow ?? DateTime.UtcNow;
#pragma warning restore RS0030
    public static DateTime LocalNow => UtcNow.ToLocalTime();
}
