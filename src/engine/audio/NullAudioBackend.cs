namespace Engine.Audio;

/// <summary>Headless backend: plays nothing, remembers what it was told so tests can check it.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private sealed class Channel
    {
        public AudioClip? Clip;
        public bool Playing, Paused, Loop;
        public float Volume = 1f, StartSeconds;
    }

    private readonly Dictionary<int, Channel> _channels = new();
    private readonly HashSet<AudioClip> _loaded = new();

    public bool IsAvailable => false;

    public IReadOnlyCollection<AudioClip> LoadedClips => _loaded;

    public void LoadClip(AudioClip clip) => _loaded.Add(clip);

    public void Play(int player, AudioClip clip, float startSeconds, bool loop, float volume)
    {
        var c = Get(player);
        c.Clip = clip;
        c.StartSeconds = startSeconds;
        c.Loop = loop;
        c.Volume = volume;
        c.Playing = true;
        c.Paused = false;
    }

    public void Stop(int player)
    {
        var c = Get(player);
        c.Playing = false;
        c.Paused = false;
    }

    public void Pause(int player)
    {
        var c = Get(player);
        if (!c.Playing) return;
        c.Playing = false;
        c.Paused = true;
    }

    public void Resume(int player)
    {
        var c = Get(player);
        if (!c.Paused) return;
        c.Paused = false;
        c.Playing = true;
    }

    public void SetVolume(int player, float volume) => Get(player).Volume = volume;

    public void SetLoop(int player, bool loop) => Get(player).Loop = loop;

    public void ReleasePlayer(int player) => _channels.Remove(player);

    public bool IsPlaying(int player) => _channels.TryGetValue(player, out var c) && c.Playing;

    public bool IsPaused(int player) => _channels.TryGetValue(player, out var c) && c.Paused;

    public bool Knows(int player) => _channels.ContainsKey(player);

    public float GetVolume(int player) => _channels.TryGetValue(player, out var c) ? c.Volume : 0f;

    public bool GetLoop(int player) => _channels.TryGetValue(player, out var c) && c.Loop;

    public AudioClip? GetClip(int player) => _channels.TryGetValue(player, out var c) ? c.Clip : null;

    /// <summary>Where the last Play on the player started, in seconds.</summary>
    public float GetStartSeconds(int player) => _channels.TryGetValue(player, out var c) ? c.StartSeconds : 0f;

    private Channel Get(int player)
    {
        if (!_channels.TryGetValue(player, out var c)) _channels[player] = c = new Channel();
        return c;
    }
}
