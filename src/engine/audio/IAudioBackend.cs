namespace Engine.Audio;

/// <summary>
/// What plays sound. The audio model (<see cref="AudioSystem"/>, <see cref="AudioPlayer"/>) owns the state;
/// a backend only follows it, per player handle. A backend without a sound device answers
/// <see cref="IsAvailable"/> false and ignores the calls: no sound card is not an error.
/// </summary>
public interface IAudioBackend
{
    bool IsAvailable { get; }

    /// <summary>Prepares a clip before its first play (decode, upload); called once per clip.</summary>
    void LoadClip(AudioClip clip);

    /// <summary>Starts <paramref name="clip"/> on the player from <paramref name="startSeconds"/>, replacing what it played.</summary>
    void Play(int player, AudioClip clip, float startSeconds, bool loop, float volume);

    void Stop(int player);

    void Pause(int player);

    void Resume(int player);

    /// <summary>Volume 0..1 as heard (0 while muted).</summary>
    void SetVolume(int player, float volume);

    void SetLoop(int player, bool loop);

    /// <summary>The player is gone; free what the backend keeps for it.</summary>
    void ReleasePlayer(int player);

    /// <summary>Silences everything the backend plays (the app is paused) without changing any player's state.</summary>
    void SetMuted(bool muted) { }
}
