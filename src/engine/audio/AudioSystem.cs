using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// Owns the audio players, advances them every frame on unscaled time (pausing the game does not
/// stretch sounds) and forwards their state to the backend. Without a backend, or with one that has no
/// device, everything works the same, silently.
/// </summary>
public sealed class AudioSystem
{
    private const string Channel = "Audio";

    private readonly List<AudioPlayer> _players = new();
    private readonly HashSet<AudioClip> _loaded = new();
    private int _nextHandle = 1;
    private bool _backendFailed;

    public AudioSystem(IAudioBackend? backend = null)
    {
        Backend = backend ?? new NullAudioBackend();
        bool available = false;
        try { available = Backend.IsAvailable; }
        catch (Exception e) { Log.Exception(Channel, e, "audio backend"); }
        if (!available) Log.Info(Channel, "No audio device; sounds are kept as state only.");
    }

    public IAudioBackend Backend { get; }

    public IReadOnlyList<AudioPlayer> Players => _players;

    public AudioPlayer CreatePlayer(string name = "AudioPlayer")
    {
        var player = new AudioPlayer(this, _nextHandle++, name);
        _players.Add(player);
        return player;
    }

    /// <summary>Stops the player and forgets it; its handle is released in the backend.</summary>
    public void DestroyPlayer(AudioPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (player.IsDestroyed || !_players.Remove(player)) return;
        player.MarkDestroyed();
        Call(player.Handle, static (b, h) => b.ReleasePlayer(h));
    }

    /// <summary>Called once a frame with the unscaled frame time.</summary>
    public void Update(float unscaledDeltaTime)
    {
        if (!(unscaledDeltaTime > 0)) return;
        for (int i = 0; i < _players.Count; i++) _players[i].Advance(unscaledDeltaTime);
        // A capture mixes the frame's stretch of sound once the players have moved on.
        if (Backend is CapturingAudioBackend capture) Call((capture, unscaledDeltaTime), static (_, s) => s.capture.Advance(s.unscaledDeltaTime));
    }

    /// <summary>Lets the backend prepare a clip ahead of its first play.</summary>
    public void EnsureLoaded(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_loaded.Add(clip)) Call(clip, static (b, c) => b.LoadClip(c));
    }

    // A failing backend must not take the game down; the model state stays right either way.
    // The operation gets its values as state (a static lambda), so a call allocates nothing.
    internal void Call<TState>(TState state, Action<IAudioBackend, TState> operation)
    {
        try { operation(Backend, state); }
        catch (Exception e)
        {
            if (_backendFailed) return;
            _backendFailed = true;
            Log.Exception(Channel, e, "audio backend call (further failures are not logged)");
        }
    }
}
