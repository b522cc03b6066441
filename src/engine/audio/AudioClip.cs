using System.Buffers.Binary;
using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// A sound: its name, where it came from, how long it lasts and, when asked for, its samples
/// (interleaved, -1..1). A clip whose length is unknown has a duration of 0.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float durationSeconds, string? path = null, float[]? samples = null, int channels = 1, int sampleRate = 0)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Duration = float.IsFinite(durationSeconds) && durationSeconds > 0 ? durationSeconds : 0f;
        Path = path;
        Samples = samples;
        Channels = Math.Max(1, channels);
        SampleRate = Math.Max(0, sampleRate);
    }

    public string Name { get; }

    /// <summary>File the clip was read from, or null for a clip made in memory.</summary>
    public string? Path { get; }

    /// <summary>Length in seconds; 0 when unknown.</summary>
    public float Duration { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public float[]? Samples { get; }

    /// <summary>A clip from WAV bytes; null (and a warning) when they are not a WAV file this reader knows.</summary>
    public static AudioClip? FromWav(string name, byte[] data, string? path = null, bool keepSamples = false)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!WavInfo.TryParse(data, out var info))
        {
            Log.Warning("Audio", $"'{path ?? name}' is not a readable WAV file.");
            return null;
        }
        float[]? samples = null;
        if (keepSamples)
        {
            samples = Decode(info, data);
            if (samples is null) Log.Warning("Audio", $"'{path ?? name}': samples of format {info.Format}/{info.BitsPerSample} bit are not decoded.");
        }
        return new AudioClip(name, info.DurationSeconds, path, samples, info.Channels, info.SampleRate);
    }

    public override string ToString() => $"{Name} ({Duration:0.###} s)";

    private static float[]? Decode(WavInfo info, ReadOnlySpan<byte> data)
    {
        int bytes = (info.BitsPerSample + 7) / 8;
        int count = info.FrameCount * info.Channels;
        var src = data.Slice(info.DataOffset, count * bytes);
        var samples = new float[count];
        switch (info.Format, info.BitsPerSample)
        {
            case (WavInfo.FormatPcm, 8):
                for (int i = 0; i < count; i++) samples[i] = (src[i] - 128) / 128f;
                break;
            case (WavInfo.FormatPcm, 16):
                for (int i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(src.Slice(i * 2)) / 32768f;
                break;
            case (WavInfo.FormatPcm, 24):
                for (int i = 0; i < count; i++)
                {
                    int v = src[i * 3] | (src[i * 3 + 1] << 8) | ((sbyte)src[i * 3 + 2] << 16);
                    samples[i] = v / 8388608f;
                }
                break;
            case (WavInfo.FormatPcm, 32):
                for (int i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadInt32LittleEndian(src.Slice(i * 4)) / 2147483648f;
                break;
            case (WavInfo.FormatFloat, 32):
                for (int i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadSingleLittleEndian(src.Slice(i * 4));
                break;
            default:
                return null;
        }
        return samples;
    }
}
