using Engine.Audio;
using Engine.Raylib;

namespace Visual.Tests.Rendering;

public class AudioBackendTests
{
    [Fact]
    public void Every_call_is_safe_with_or_without_a_sound_device()
    {
        using var backend = new RaylibAudioBackend();
        var samples = new float[4410];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.1f) * 0.2f;
        var clip = new AudioClip("beep", 0.1f, samples: samples, sampleRate: 44100);
        var missing = new AudioClip("missing", 20f, path: "/nonexistent/music.wav");
        backend.LoadClip(clip);
        backend.Play(1, clip, 0f, loop: true, volume: 0f);
        backend.SetVolume(1, 0f);
        backend.Pause(1);
        backend.Resume(1);
        backend.Update();
        backend.Play(2, missing, 3f, loop: false, volume: 0f);
        backend.SetLoop(2, true);
        backend.Stop(1);
        backend.ReleasePlayer(1);
        backend.ReleasePlayer(2);
        backend.Update();
    }
}
