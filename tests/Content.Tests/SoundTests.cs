/*
 * Checks the built WAV files for format, length, loudness, quiet ends and a smooth loop. Read
 * takes a file from the shared ArtFixture, verifies its header by hand and returns the samples,
 * which the three tests then measure.
 */
using System.Buffers.Binary;

namespace Content.Tests;

public class SoundTests(ArtFixture art) : IClassFixture<ArtFixture>
{
    private sealed record Wav(int Channels, int Rate, int Bits, short[] Samples)
    {
        /// <summary>
        /// Samples holds the values of all channels, so this is a duration for mono sound, which
        /// the format test asserts before using it.
        /// </summary>
        public double Seconds => Samples.Length / (double)Rate;
    }

    private Wav Read(string name)
    {
        byte[] b = art.Content.BuiltBytes($"Audio/{name}.wav");
        Assert.Equal("RIFF"u8.ToArray(), b[..4]);
        Assert.Equal("WAVEfmt "u8.ToArray(), b[8..16]);
        // The RIFF size field counts the bytes that follow it, hence the file length less 8.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        // A 16-byte format chunk puts "data" at offset 36 and the samples at 44; a file with
        // another chunk in between fails here.
        Assert.Equal("data"u8.ToArray(), b[36..40]);
        int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        Assert.Equal(b.Length - 44, size);
        var samples = new short[size / 2];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i));
        return new Wav(BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)), BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)),
            BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)), samples);
    }

    [Theory]
    [InlineData("click", 0.02, 0.3)]
    [InlineData("ball_pop", 0.05, 0.4)]
    [InlineData("coin", 0.2, 1.0)]
    [InlineData("win", 0.8, 3.0)]
    [InlineData("lose", 0.8, 3.0)]
    [InlineData("whoosh", 0.2, 1.0)]
    [InlineData("bgm", 8.0, 16.0)]
    public void Each_sound_is_mono_16_bit_audible_and_unclipped(string name, double minSeconds, double maxSeconds)
    {
        var wav = Read(name);

        Assert.Equal((1, 16), (wav.Channels, wav.Bits));
        Assert.InRange(wav.Seconds, minSeconds, maxSeconds);
        // Widened to int first, because Math.Abs on a short throws for -32768.
        int peak = wav.Samples.Max(s => Math.Abs((int)s));
        // The lower bound rejects a sound that is nearly silent, the upper one a peak at or close
        // to the 16-bit limit of 32767.
        Assert.InRange(peak, 8000, 32000);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("ball_pop")]
    [InlineData("coin")]
    [InlineData("win")]
    [InlineData("lose")]
    [InlineData("whoosh")]
    public void A_one_shot_starts_and_ends_in_silence(string name)
    {
        var wav = Read(name);

        Assert.InRange(Math.Abs((int)wav.Samples[0]), 0, 64);
        Assert.InRange(Math.Abs((int)wav.Samples[^1]), 0, 64);
    }

    [Fact]
    public void The_music_loops_without_a_click()
    {
        var s = Read("bgm").Samples;

        // A click is a jump far larger than the steps around it; compare the step from the last
        // sample back to the first with the steps in the 5 ms on either side of the loop point.
        int seam = Math.Abs(s[0] - s[^1]);
        // 5 ms at 22050 Hz, which is 110 samples.
        int window = 22050 / 200;
        // Takes 110 steps after the start and 109 before the end; the second range stops at Length
        // - 2 because it reads i + 1.
        var around = Enumerable.Range(1, window).Select(i => Math.Abs(s[i] - s[i - 1]))
            .Concat(Enumerable.Range(s.Length - window, window - 1).Select(i => Math.Abs(s[i + 1] - s[i])));
        Assert.True(seam <= 2 * around.Average(), $"seam step {seam}, steps around it {around.Average():0}");
    }
}
