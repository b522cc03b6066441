using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays the audio model through Raylib. Short clips are sounds (each player has its own voice
/// on a shared buffer); clips longer than <see cref="StreamAboveSeconds"/> stream (music), which
/// also lets them start part-way. Without a sound device every call is ignored: the model keeps
/// the state, and that is logged once. Call <see cref="Update"/> once a frame (the window host
/// does) so loops restart and streams are fed.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Clips at least this long stream from their file instead of being decoded whole.</summary>
    public const float StreamAboveSeconds = 8f;

    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public bool HasSound;
        public Music Music;
        public bool HasMusic;
        public bool Loop, Playing, Paused;
        public float Volume = 1f;
    }

    private readonly Dictionary<AudioClip, Sound?> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private bool _disposed;

    public RaylibAudioBackend()
    {
        try
        {
            AlsaQuiet.Install();
            // The library's own warnings would repeat what the line below says.
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            RL.InitAudioDevice();
            IsAvailable = RL.IsAudioDeviceReady();
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("Audio", $"audio library unavailable ({e.Message}); playing silently");
        }
        if (!IsAvailable) Log.Warning("Audio", "no sound device found; playing without sound");
    }

    public bool IsAvailable { get; private set; }

    public void LoadClip(AudioClip clip)
    {
        if (!IsAvailable || clip is null || IsStream(clip)) return;
        GetSound(clip);
    }

    public void Play(int player, AudioClip clip, float startSeconds, bool loop, float volume)
    {
        if (!IsAvailable || clip is null) return;
        var v = VoiceOf(player);
        if (!ReferenceEquals(v.Clip, clip)) Release(v);
        v.Clip = clip;
        v.Loop = loop;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        if (IsStream(clip))
        {
            if (!v.HasMusic)
            {
                v.Music = RL.LoadMusicStream(clip.Path!);
                v.HasMusic = v.Music.Stream.Buffer != 0 && v.Music.FrameCount > 0;
                if (!v.HasMusic) { Log.Warning("Audio", $"cannot stream {clip.Path}"); return; }
            }
            v.Music.Looping = loop;
            RL.SetMusicVolume(v.Music, v.Volume);
            RL.PlayMusicStream(v.Music);
            if (startSeconds > 0) RL.SeekMusicStream(v.Music, startSeconds);
        }
        else
        {
            if (!v.HasSound)
            {
                if (GetSound(clip) is not { } shared) return;
                v.Sound = RL.LoadSoundAlias(shared);
                v.HasSound = true;
            }
            RL.SetSoundVolume(v.Sound, v.Volume);
            // Sounds cannot start part-way; a resumed short clip starts over.
            RL.PlaySound(v.Sound);
        }
        v.Playing = true;
        v.Paused = false;
    }

    public void Stop(int player)
    {
        if (!IsAvailable || !_voices.TryGetValue(player, out var v)) return;
        if (v.HasMusic) RL.StopMusicStream(v.Music);
        if (v.HasSound) RL.StopSound(v.Sound);
        v.Playing = v.Paused = false;
    }

    public void Pause(int player)
    {
        if (!IsAvailable || !_voices.TryGetValue(player, out var v) || !v.Playing) return;
        if (v.HasMusic) RL.PauseMusicStream(v.Music);
        if (v.HasSound) RL.PauseSound(v.Sound);
        v.Playing = false;
        v.Paused = true;
    }

    public void Resume(int player)
    {
        if (!IsAvailable || !_voices.TryGetValue(player, out var v) || !v.Paused) return;
        if (v.HasMusic) RL.ResumeMusicStream(v.Music);
        if (v.HasSound) RL.ResumeSound(v.Sound);
        v.Playing = true;
        v.Paused = false;
    }

    public void SetVolume(int player, float volume)
    {
        if (!IsAvailable || !_voices.TryGetValue(player, out var v)) return;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        if (v.HasMusic) RL.SetMusicVolume(v.Music, v.Volume);
        if (v.HasSound) RL.SetSoundVolume(v.Sound, v.Volume);
    }

    public void SetLoop(int player, bool loop)
    {
        if (!IsAvailable || !_voices.TryGetValue(player, out var v)) return;
        v.Loop = loop;
        if (v.HasMusic) v.Music.Looping = loop;
    }

    public void ReleasePlayer(int player)
    {
        if (!_voices.Remove(player, out var v)) return;
        if (IsAvailable) Release(v);
    }

    /// <summary>The device's master volume: 0 while muted, full otherwise.</summary>
    public void SetMuted(bool muted)
    {
        if (IsAvailable) RL.SetMasterVolume(muted ? 0f : 1f);
    }

    /// <summary>Feeds streams and restarts looping sounds that reached their end.</summary>
    public void Update()
    {
        if (!IsAvailable) return;
        foreach (var v in _voices.Values)
        {
            if (!v.Playing) continue;
            if (v.HasMusic) RL.UpdateMusicStream(v.Music);
            else if (v.HasSound && v.Loop && !RL.IsSoundPlaying(v.Sound)) RL.PlaySound(v.Sound);
        }
    }

    private static bool IsStream(AudioClip clip) => clip.Path is not null && clip.Duration >= StreamAboveSeconds && File.Exists(clip.Path);

    private Voice VoiceOf(int player)
    {
        if (!_voices.TryGetValue(player, out var v)) _voices[player] = v = new Voice();
        return v;
    }

    private void Release(Voice v)
    {
        if (v.HasMusic)
        {
            RL.StopMusicStream(v.Music);
            RL.UnloadMusicStream(v.Music);
        }
        if (v.HasSound)
        {
            RL.StopSound(v.Sound);
            RL.UnloadSoundAlias(v.Sound);
        }
        v.HasMusic = v.HasSound = false;
        v.Playing = v.Paused = false;
    }

    /// <summary>The decoded clip, loaded once; null (reported once) when it cannot be read.</summary>
    private Sound? GetSound(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        Sound? loaded = null;
        if (clip.Path is { } path && File.Exists(path))
        {
            var snd = RL.LoadSound(path);
            if (snd.FrameCount > 0) loaded = snd;
        }
        else if (clip.Samples is { Length: > 0 } samples && clip.SampleRate > 0)
        {
            loaded = FromSamples(samples, clip.Channels, clip.SampleRate);
        }
        if (loaded is null) Log.Warning("Audio", $"clip {clip.Name} could not be loaded");
        _sounds[clip] = loaded;
        return loaded;
    }

    private static Sound FromSamples(float[] samples, int channels, int rate)
    {
        var data = (short*)RL.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++) data[i] = (short)Math.Clamp((int)(samples[i] * 32767f), -32768, 32767);
        var wave = new Wave
        {
            SampleCount = (uint)(samples.Length / Math.Max(1, channels)),
            SampleRate = (uint)rate,
            SampleSize = 16,
            Channels = (uint)Math.Max(1, channels),
            Data = data,
        };
        var sound = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        return sound;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsAvailable) return;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _sounds.Values)
            if (s is { } snd) RL.UnloadSound(snd);
        _sounds.Clear();
        RL.CloseAudioDevice();
        IsAvailable = false;
    }
}
