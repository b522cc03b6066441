using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// One voice: a clip with loop, volume and mute, played, paused, stopped and rewound. The player keeps the play
/// position itself (advanced by <see cref="AudioSystem.Update"/>), so a non-looping clip stops by itself after its
/// duration even when no backend can play it. Muting silences without stopping: the clip goes on and time runs.
/// Created by <see cref="AudioSystem.CreatePlayer"/>.
/// </summary>
public sealed class AudioPlayer
{
    private readonly AudioSystem _system;
    private AudioClip? _clip;
    private bool _loop;
    private float _volume = 1f;
    private bool _mute;
    private float _time;

    internal AudioPlayer(AudioSystem system, int handle, string name)
    {
        _system = system;
        Handle = handle;
        Name = name;
    }

    /// <summary>The backend's handle for this player.</summary>
    public int Handle { get; }

    public string Name { get; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Changing the clip stops the player and puts it back at the start.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (IsPlaying || IsPaused) Stop();
            _clip = value;
            _time = 0f;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            if (IsPlaying || IsPaused) _system.Call((Handle, value), static (b, s) => b.SetLoop(s.Handle, s.value));
        }
    }

    /// <summary>0..1; values outside are clamped, NaN counts as 0.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            PushVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            PushVolume();
        }
    }

    /// <summary>The volume as heard: 0 while muted.</summary>
    public float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>
    /// Play position in seconds. Setting it while playing continues from there; while paused the player
    /// becomes stopped at that position (Play starts there).
    /// </summary>
    public float Time
    {
        get => _time;
        set
        {
            var t = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (_clip is { Duration: > 0 } c) t = Math.Min(t, c.Duration);
            _time = t;
            if (IsPlaying) StartBackend();
            else if (IsPaused) StopBackend();
        }
    }

    /// <summary>
    /// Resumes after <see cref="Pause"/>; otherwise starts from <see cref="Time"/> (the start after a stop or the
    /// clip's end). Called while playing, it starts the clip over.
    /// </summary>
    public void Play()
    {
        if (IsDestroyed) return;
        if (_clip is null)
        {
            Log.Warning("Audio", $"Play on '{Name}' without a clip.");
            return;
        }
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
            _system.Call(Handle, static (b, h) => b.Resume(h));
            return;
        }
        if (IsPlaying || (_clip.Duration > 0 && _time >= _clip.Duration)) _time = 0f;
        IsPlaying = true;
        _system.EnsureLoaded(_clip);
        StartBackend();
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
        _system.Call(Handle, static (b, h) => b.Pause(h));
    }

    public void Stop()
    {
        _time = 0f;
        if (!IsPlaying && !IsPaused) return;
        StopBackend();
    }

    /// <summary>Back to the start; a playing clip goes on from there, a paused one becomes stopped.</summary>
    public void Rewind() => Time = 0f;

    /// <summary>Moves time on by <paramref name="seconds"/>; a non-looping clip that reaches its end stops.</summary>
    internal void Advance(float seconds)
    {
        if (!IsPlaying || !(seconds > 0) || _clip is null) return;
        float duration = _clip.Duration;
        _time += seconds;
        if (_time < duration) return;
        if (_loop)
        {
            _time = duration > 0 ? _time % duration : 0f;
            return;
        }
        _time = 0f;
        StopBackend();
    }

    internal void MarkDestroyed()
    {
        if (IsPlaying || IsPaused) StopBackend();
        IsDestroyed = true;
    }

    public override string ToString() => $"{Name}: {(_clip?.Name ?? "no clip")} {(IsPlaying ? "playing" : IsPaused ? "paused" : "stopped")} at {_time:0.###} s";

    private void StartBackend()
    {
        _system.Call((Handle, Clip: _clip!, Start: _time, Loop: _loop, Volume: EffectiveVolume),
            static (b, s) => b.Play(s.Handle, s.Clip, s.Start, s.Loop, s.Volume));
    }

    private void StopBackend()
    {
        IsPlaying = false;
        IsPaused = false;
        _system.Call(Handle, static (b, h) => b.Stop(h));
    }

    private void PushVolume()
    {
        _system.Call((Handle, Volume: EffectiveVolume), static (b, s) => b.SetVolume(s.Handle, s.Volume));
    }
}
