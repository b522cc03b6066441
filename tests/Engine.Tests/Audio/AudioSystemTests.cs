/*
 * Checks the playback model of AudioSystem and its players: time, looping, volume, pausing, clip
 * changes and release. Time moves only when a test calls Update, so the results do not depend on a
 * real clock or sound device. Most tests compare the player's own state with what NullAudioBackend
 * recorded under the player's handle; the last one swaps in a backend that throws.
 */
using Engine.Audio;
using Engine.Tests.Async;

namespace Engine.Tests.Audio;

public class AudioSystemTests
{
    private readonly NullAudioBackend _backend = new();
    private readonly AudioSystem _audio;
    /// <summary>
    /// Made from a name and a length alone, since the model needs the duration and not the samples.
    /// </summary>
    private readonly AudioClip _halfSecond = new("click", 0.5f);

    public AudioSystemTests() => _audio = new AudioSystem(_backend);

    private static void Run(AudioSystem audio, int frames, float dt)
    {
        for (int i = 0; i < frames; i++) audio.Update(dt);
    }

    /// <summary>
    /// Playing for exactly the clip's length counts as finished: 2 × 0.25 reaches 0.5 and stops, 2
    /// × 0.245 does not. At 1/60 s the cases use 29 and 31 frames, because rounding in the sum
    /// makes frame 30 too close to call. One step far longer than the clip stops it as well.
    /// </summary>
    [Theory]
    [InlineData(2, 0.245f, true)]
    [InlineData(2, 0.25f, false)]
    [InlineData(29, 1f / 60, true)]
    [InlineData(31, 1f / 60, false)]
    [InlineData(1, 10f, false)]
    public void A_non_looping_clip_stops_once_its_duration_has_played(int frames, float dt, bool stillPlaying)
    {
        var player = _audio.CreatePlayer();
        player.Clip = _halfSecond;
        player.Play();

        Run(_audio, frames, dt);

        Assert.Equal(stillPlaying, player.IsPlaying);
        Assert.Equal(stillPlaying, _backend.IsPlaying(player.Handle));
        // A clip that has run out goes back to the start instead of staying at its end.
        if (!stillPlaying) Assert.Equal(0f, player.Time);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_time()
    {
        var player = _audio.CreatePlayer();
        player.Clip = _halfSecond;
        player.Loop = true;
        player.Play();

        Run(_audio, 14, 0.15f); // 2.1 s

        Assert.True(player.IsPlaying);
        // Four passes of 0.5 s fit into 2.1 s and leave 0.1; the range absorbs the rounding of 14
        // additions.
        Assert.InRange(player.Time, 0.09f, 0.11f);
        Assert.True(_backend.GetLoop(player.Handle));

        // Switching loop off lets the current pass run out.
        player.Loop = false;
        // From about 0.1 this step reaches 0.55, past the end of the clip, so the player stops
        // instead of wrapping.
        Run(_audio, 1, 0.45f);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Mute_silences_without_stopping_and_volume_is_clamped()
    {
        var player = _audio.CreatePlayer();
        player.Clip = _halfSecond;
        player.Volume = 1.7f;
        Assert.Equal(1f, player.Volume);
        // NaN passes through ordinary comparisons unclamped, so it is tested apart from the plain
        // range; it ends up as 0.
        player.Volume = float.NaN;
        Assert.Equal(0f, player.Volume);
        player.Volume = 0.4f;
        player.Play();
        Assert.Equal(0.4f, _backend.GetVolume(player.Handle));

        player.Mute = true;
        // Mute sends zero to the backend while the player keeps its own volume, which is what lets
        // unmuting restore 0.4.
        Assert.Equal(0f, _backend.GetVolume(player.Handle));
        Assert.Equal(0.4f, player.Volume);
        _audio.Update(0.2f);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.2f, player.Time);

        player.Mute = false;
        Assert.Equal(0.4f, _backend.GetVolume(player.Handle));
        Assert.True(player.IsPlaying);
        Assert.Equal(0.2f, player.Time); // unmuting resumes where it is, not from the start
    }

    [Fact]
    public void Pause_keeps_the_position_stop_and_rewind_go_back_to_the_start()
    {
        var player = _audio.CreatePlayer();
        player.Clip = new AudioClip("music", 10f);
        player.Play();
        _audio.Update(2f);

        player.Pause();
        // The 3 s that pass during the pause must not count, so the time is still 2 afterwards.
        _audio.Update(3f);
        Assert.False(player.IsPlaying);
        Assert.True(player.IsPaused);
        Assert.Equal(2f, player.Time);
        // After a pause Play continues from the kept position, so one more second gives 3 rather
        // than 1.
        player.Play();
        Assert.True(_backend.IsPlaying(player.Handle));
        _audio.Update(1f);
        Assert.Equal(3f, player.Time);

        player.Rewind();
        Assert.True(player.IsPlaying);
        // Rewinding a playing clip also restarts it in the backend at zero, so sound and model
        // stay together.
        Assert.Equal(0f, _backend.GetStartSeconds(player.Handle));
        _audio.Update(1f);

        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.False(_backend.IsPlaying(player.Handle));
        Assert.Equal(0f, player.Time);

        player.Play();
        _audio.Update(4f);
        player.Play(); // playing again starts over
        Assert.Equal(0f, player.Time);
    }

    [Fact]
    public void Changing_the_clip_stops_and_playing_without_a_clip_only_logs()
    {
        using var log = new LogCapture();
        var player = _audio.CreatePlayer("sfx");
        // No clip is set yet, so this must leave the player stopped and write one log line rather
        // than throw.
        player.Play();
        Assert.False(player.IsPlaying);
        Assert.Equal(1, log.Count("without a clip"));

        player.Clip = _halfSecond;
        player.Play();
        _audio.Update(0.1f);
        // Assigning another clip while one plays stops the player and resets its time; the new
        // clip does not start by itself.
        player.Clip = new AudioClip("other", 1f);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, player.Time);
        Assert.Contains(_halfSecond, _backend.LoadedClips);
    }

    [Fact]
    public void A_destroyed_player_is_released_and_no_longer_advanced()
    {
        var player = _audio.CreatePlayer();
        player.Clip = _halfSecond;
        player.Play();
        _audio.DestroyPlayer(player);

        Assert.DoesNotContain(player, _audio.Players);
        Assert.False(_backend.Knows(player.Handle));
        Assert.False(player.IsPlaying);
        // A destroyed player can still be called by code that holds on to it, and the call must
        // not bring it back to life.
        player.Play();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_failing_backend_is_logged_once_and_the_model_goes_on()
    {
        using var log = new LogCapture();
        // Needs a system of its own, because the shared one is tied to the recording backend.
        var audio = new AudioSystem(new ThrowingBackend());
        var player = audio.CreatePlayer();
        player.Clip = _halfSecond;
        player.Play();
        player.Volume = 0.5f;
        // 0.6 s is longer than the clip, so the model ends playback by its own count although the
        // backend calls fail.
        audio.Update(0.6f);

        Assert.False(player.IsPlaying);
        // Several backend calls have thrown by now, but a single line is logged, so a lost device
        // does not flood the log.
        Assert.Equal(1, log.Count("audio backend call"));
    }

    /// <summary>
    /// Reports itself as available and throws from each of its methods, like a device that is lost
    /// while in use.
    /// </summary>
    private sealed class ThrowingBackend : IAudioBackend
    {
        public bool IsAvailable => true;
        public void LoadClip(AudioClip clip) => throw new InvalidOperationException("device lost");
        public void Play(int player, AudioClip clip, float startSeconds, bool loop, float volume) => throw new InvalidOperationException("device lost");
        public void Stop(int player) => throw new InvalidOperationException("device lost");
        public void Pause(int player) => throw new InvalidOperationException("device lost");
        public void Resume(int player) => throw new InvalidOperationException("device lost");
        public void SetVolume(int player, float volume) => throw new InvalidOperationException("device lost");
        public void SetLoop(int player, bool loop) => throw new InvalidOperationException("device lost");
        public void ReleasePlayer(int player) => throw new InvalidOperationException("device lost");
    }
}
