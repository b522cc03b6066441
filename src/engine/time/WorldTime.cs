namespace Engine.Time;

/// <summary>The clocks of one world, advanced once per frame by the frame loop.</summary>
public sealed class WorldTime
{
    private readonly IClockSource _source;
    private readonly double _origin;
    private double _lastReal;

    public WorldTime(IClockSource source)
    {
        _source = source;
        _origin = source.Seconds;
        _lastReal = _origin;
    }

    public IClockSource Source => _source;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double GameTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public double RealtimeSinceStartup => _source.Seconds - _origin;
    public DateTime UtcNow => _source.UtcNow;
    public int FrameCount { get; private set; }

    private float _timeScale = 1f;
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>
    /// The game stands still (the app is not in front): scaled time does not advance, whatever
    /// <see cref="TimeScale"/> says; unscaled time goes on.
    /// </summary>
    public bool Paused { get; set; }

    private float _fixedDeltaTime = 1f / 60f;
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = Math.Clamp(value, 1f / 1000f, 0.5f);
    }

    /// <summary>Longest frame the loop will simulate; a stall (debugger, window drag) does not explode physics.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled time owed to fixed steps.</summary>
    internal double FixedAccumulator;

    internal void BeginFrame()
    {
        double now = _source.Seconds;
        float raw = (float)(now - _lastReal);
        _lastReal = now;
        if (FrameCount == 0) raw = 0f;
        UnscaledDeltaTime = Math.Min(raw, MaximumDeltaTime);
        DeltaTime = Paused ? 0f : UnscaledDeltaTime * _timeScale;
        UnscaledTime += UnscaledDeltaTime;
        GameTime += DeltaTime;
        FixedAccumulator += DeltaTime;
        FrameCount++;
    }
}
