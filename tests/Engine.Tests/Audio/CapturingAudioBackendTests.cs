using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>The capture mixes what the audio model plays into a WAV file on the model's own clock.</summary>
public sealed class CapturingAudioBackendTests : IDisposable
{
    private const int Rate = CapturingAudioBackend.SampleRate;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tw-capture-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string NewPath() => Path.Combine(_dir, Guid.NewGuid().ToString("N"), "out.wav");

    /// <summary>A clip in memory of <paramref name="seconds"/> holding <paramref name="level"/> throughout.</summary>
    private static AudioClip Constant(string name, float level, float seconds, int rate = Rate, int channels = 1)
    {
        var samples = new float[(int)(seconds * rate) * channels];
        Array.Fill(samples, level);
        return new AudioClip(name, seconds, samples: samples, channels: channels, sampleRate: rate);
    }

    /// <summary>The file's samples (full scale 1), read through the engine's own WAV reader.</summary>
    private static float[] Samples(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(WavInfo.TryParse(bytes, out var info), "not a readable WAV file");
        Assert.Equal((WavInfo.FormatPcm, 1, Rate, 16), (info.Format, info.Channels, info.SampleRate, info.BitsPerSample));
        var s = new float[info.FrameCount];
        for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(info.DataOffset + 2 * i)) / 32767f;
        return s;
    }

    private static float Mean(float[] s, double from, double to)
    {
        int a = (int)(from * Rate), b = Math.Min(s.Length, (int)(to * Rate));
        double sum = 0;
        for (int i = a; i < b; i++) sum += s[i];
        return b > a ? (float)(sum / (b - a)) : float.NaN;
    }

    private static void Run(AudioSystem audio, float seconds, float dt = 1f / 60)
    {
        for (float t = 0; t < seconds - dt / 2; t += dt) audio.Update(dt);
    }

    // (what happens, second it is checked from, to, the level heard there)
    public static TheoryData<string, double, double, float> Cases => new()
    {
        { "one clip at half volume", 0.1, 0.4, 0.25f },
        { "two clips add up", 0.1, 0.4, 0.45f },
        { "a short clip ends and leaves silence", 0.7, 0.9, 0f },
        { "a loop goes on past its length", 1.2, 1.9, 0.5f },
        { "a muted voice is silent", 0.1, 0.9, 0f },
        { "a clip of another rate and two channels plays at its own speed", 0.1, 0.9, 0.3f },
        { "a paused voice is silent, and resumed it sounds again", 0.6, 0.9, 0.4f },
        { "a mix above full scale is clipped", 0.1, 0.4, 1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_file_holds_the_mix_of_the_playing_voices(string what, double from, double to, float level)
    {
        var path = NewPath();
        using (var capture = new CapturingAudioBackend(path))
        {
            var audio = new AudioSystem(capture);
            float elapsed = 0f;
            AudioPlayer Play(AudioClip clip, float volume = 1f, bool loop = false)
            {
                var p = audio.CreatePlayer();
                p.Clip = clip;
                p.Volume = volume;
                p.Loop = loop;
                p.Play();
                return p;
            }
            switch (what)
            {
                case "one clip at half volume": Play(Constant("a", 0.5f, 1f), 0.5f); break;
                case "two clips add up": Play(Constant("a", 0.25f, 1f)); Play(Constant("b", 0.4f, 1f), 0.5f); break;
                case "a short clip ends and leaves silence": Play(Constant("a", 0.5f, 0.5f)); break;
                case "a loop goes on past its length": Play(Constant("a", 0.5f, 0.5f), loop: true); break;
                case "a muted voice is silent": Play(Constant("a", 0.5f, 1f)).Mute = true; break;
                case "a clip of another rate and two channels plays at its own speed":
                    Play(Constant("a", 0.3f, 1f, rate: 22050, channels: 2));
                    break;
                case "a paused voice is silent, and resumed it sounds again":
                    {
                        var p = Play(Constant("a", 0.4f, 2f));
                        Run(audio, 0.2f);
                        p.Pause();
                        Run(audio, 0.2f);
                        elapsed = 0.4f;
                        p.Play();
                        break;
                    }
                case "a mix above full scale is clipped": Play(Constant("a", 0.8f, 1f)); Play(Constant("b", 0.8f, 1f)); break;
            }
            Run(audio, 2f - elapsed);
        }
        var s = Samples(path);
        Assert.InRange(s.Length, 2 * Rate - Rate / 30, 2 * Rate + Rate / 30);
        Assert.Equal(level, Mean(s, from, to), 2);
        if (what.StartsWith("a paused", StringComparison.Ordinal)) Assert.Equal(0f, Mean(s, 0.22, 0.38), 3);
    }

    // The header is brought up to date as the file grows: what is on disk reads at any moment.
    private static float[] ReadSoFar(CapturingAudioBackend capture)
    {
        using var f = new FileStream(capture.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[f.Length];
        f.ReadExactly(bytes);
        Assert.True(WavInfo.TryParse(bytes, out var info));
        var s = new float[info.FrameCount];
        for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(info.DataOffset + 2 * i)) / 32767f;
        return s;
    }

    [Fact]
    public void A_file_still_being_written_reads_up_to_its_last_quarter_second_and_a_closed_one_to_the_end()
    {
        var path = NewPath();
        var capture = new CapturingAudioBackend(path);
        var audio = new AudioSystem(capture);
        var p = audio.CreatePlayer();
        p.Clip = Constant("a", 0.5f, 3f);
        p.Play();
        Run(audio, 1f);
        var early = ReadSoFar(capture);
        Assert.InRange(early.Length, (int)(0.74 * Rate), Rate + Rate / 30);
        Assert.Equal(0.5f, Mean(early, 0.1, 0.7), 2);

        capture.Dispose();
        Assert.Equal(capture.SecondsWritten, Samples(path).Length / (double)Rate, 6);
        Assert.InRange(capture.SecondsWritten, 0.98, 1.02);
        audio.Update(1f);                                  // after closing: nothing more, no failure
        Assert.InRange(capture.SecondsWritten, 0.98, 1.02);
    }

    [Fact]
    public void Every_call_reaches_the_backend_behind_and_a_stall_is_captured_as_half_a_second_at_most()
    {
        var inner = new NullAudioBackend();
        var path = NewPath();
        using var capture = new CapturingAudioBackend(path, inner);
        var audio = new AudioSystem(capture);
        Assert.True(capture.IsAvailable);
        var p = audio.CreatePlayer();
        var clip = Constant("a", 0.5f, 4f);
        p.Clip = clip;
        p.Loop = true;
        p.Play();
        p.Volume = 0.25f;
        Assert.Equal((true, true, 0.25f), (inner.IsPlaying(p.Handle), inner.GetLoop(p.Handle), inner.GetVolume(p.Handle)));
        Assert.Contains(clip, inner.LoadedClips);
        p.Pause();
        Assert.True(inner.IsPaused(p.Handle));
        audio.DestroyPlayer(p);
        Assert.False(inner.Knows(p.Handle));

        audio.Update(3f);
        Assert.Equal(CapturingAudioBackend.MaxStepSeconds, capture.SecondsWritten, 3);
    }

    [Fact]
    public void A_clip_read_from_a_file_is_mixed_from_that_file()
    {
        var dir = Path.Combine(_dir, "clips");
        Directory.CreateDirectory(dir);
        var wav = Path.Combine(dir, "tone.wav");
        // One second of 16-bit mono at 8 kHz holding a quarter of full scale.
        var data = new byte[44 + 16000];
        "RIFF"u8.CopyTo(data);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), data.Length - 8);
        "WAVEfmt "u8.CopyTo(data.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), 8000);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), 16000);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 16);
        "data"u8.CopyTo(data.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), 16000);
        for (int i = 0; i < 8000; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(44 + 2 * i), 8192);
        File.WriteAllBytes(wav, data);
        var clip = AudioClip.FromWav("tone", data, wav)!;
        Assert.Null(clip.Samples);

        var path = NewPath();
        using (var capture = new CapturingAudioBackend(path))
        {
            var audio = new AudioSystem(capture);
            var p = audio.CreatePlayer();
            p.Clip = clip;
            p.Play();
            Run(audio, 1.5f);
        }
        var s = Samples(path);
        Assert.Equal(0.25f, Mean(s, 0.1, 0.9), 2);
        Assert.Equal(0f, Mean(s, 1.1, 1.4), 3);
    }
}
