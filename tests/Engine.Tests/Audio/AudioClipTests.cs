/*
 * Checks how WAV bytes become an AudioClip: duration, channels, rate, optional samples, and the
 * refusal of unreadable data. Wav assembles a file in memory with chosen header values, and the
 * tests pass it to AudioClip.FromWav or WavInfo.TryParse. Bad input must give null and a logged
 * warning, not an exception.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Engine.Tests.Async;

namespace Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>A WAV file with an extra chunk before "data", as editors write them.</summary>
    internal static byte[] Wav(int format, int bits, int channels, int rate, byte[] sampleBytes, int? claimedDataLength = null)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The RIFF size is written as zero and filled in at the end, when the total length is
        // known.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16);
        w.Write((short)format); w.Write((short)channels); w.Write(rate);
        // Bytes per second, then bytes per frame, then bits per sample: 16-bit stereo at 22050 Hz
        // gives 88200, 4 and 16.
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        // The chunk declares 3 bytes but takes up 4, so a parser that ignores the padding misses
        // the "data" that follows.
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
        // The claimed length can exceed the bytes written, which imitates a file that was cut
        // short.
        w.Write("data"u8); w.Write(claimedDataLength ?? sampleBytes.Length); w.Write(sampleBytes);
        w.Flush();
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// The expected samples follow from the encodings. 8-bit is unsigned around 128, so 192 gives
    /// 64 / 128 = 0.5. The 16-bit bytes 00 C0 are -16384, and divided by 32768 that is -0.5. The
    /// 24-bit value 0x400000 is half of 0x800000, and floats pass through as they are.
    /// </summary>
    public static TheoryData<string, int, int, int, int, byte[], float, float> Formats => new()
    {
        // name, format, bits, channels, rate, first frame bytes (repeated), duration, first sample
        { "8-bit mono", 1, 8, 1, 8000, new byte[] { 192 }, 0.5f, 0.5f },
        { "16-bit stereo", 1, 16, 2, 22050, new byte[] { 0x00, 0xC0, 0x00, 0x40 }, 0.5f, -0.5f },
        { "24-bit mono", 1, 24, 1, 16000, new byte[] { 0x00, 0x00, 0x40 }, 0.5f, 0.5f },
        { "float stereo", 3, 32, 2, 44100, [.. BitConverter.GetBytes(0.25f), .. BitConverter.GetBytes(-1f)], 0.5f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Duration_and_samples_come_from_the_wav_header(string name, int format, int bits, int channels, int rate, byte[] frame, float duration, float firstSample)
    {
        int frames = (int)(rate * duration);
        var data = Enumerable.Repeat(frame, frames).SelectMany(f => f).ToArray();

        var clip = AudioClip.FromWav(name, Wav(format, bits, channels, rate, data), "Audio/x.wav", keepSamples: true);

        Assert.NotNull(clip);
        Assert.Equal(duration, clip.Duration, 4);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        // Samples holds one value per channel for each frame, so stereo has twice as many entries
        // as frames.
        Assert.Equal(frames * channels, clip.Samples!.Length);
        Assert.Equal(firstSample, clip.Samples[0], 4);
        Assert.Null(AudioClip.FromWav(name, Wav(format, bits, channels, rate, data))!.Samples); // samples only on request
    }

    [Fact]
    public void A_data_chunk_cut_short_counts_only_the_bytes_present()
    {
        var wav = Wav(1, 16, 1, 1000, new byte[200], claimedDataLength: 2000); // 100 of 1000 frames present
        Assert.True(WavInfo.TryParse(wav, out var info));
        // The length comes from the 200 bytes present: 100 frames of 2 bytes at 1000 Hz last 0.1
        // s, not the claimed 1 s.
        Assert.Equal(0.1f, info.DurationSeconds, 4);
        Assert.Equal(100, AudioClip.FromWav("cut", wav, keepSamples: true)!.Samples!.Length);
    }

    /// <summary>
    /// No bytes at all, a RIFF file of another kind, and a WAVE file whose data comes without a
    /// format chunk.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'A', (byte)'V', (byte)'I', (byte)' ' })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E', (byte)'d', (byte)'a', (byte)'t', (byte)'a', 4, 0, 0, 0, 1, 2, 3, 4 })]
    public void Bytes_that_are_not_a_readable_wav_give_no_clip_and_a_warning(byte[] data)
    {
        using var log = new LogCapture();
        Assert.Null(AudioClip.FromWav("bad", data, "Audio/bad.wav"));
        // The path passed to FromWav must appear in a single log line, so the reader can tell
        // which file was refused.
        Assert.Equal(1, log.Count("Audio/bad.wav"));
    }
}
