using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>The facts of a RIFF/WAVE header: sample format and where the sample data lies.</summary>
public readonly record struct WavInfo(int Format, int Channels, int SampleRate, int BitsPerSample, int DataOffset, int DataLength)
{
    public const int FormatPcm = 1;
    public const int FormatFloat = 3;
    private const int FormatExtensible = 0xFFFE;

    public int BlockAlign => Channels * ((BitsPerSample + 7) / 8);

    public int FrameCount => BlockAlign == 0 ? 0 : DataLength / BlockAlign;

    public float DurationSeconds => SampleRate <= 0 ? 0f : (float)((double)FrameCount / SampleRate);

    /// <summary>
    /// Reads the header of a WAV file held in <paramref name="data"/>. A data chunk that claims more bytes
    /// than present (a file cut short, or a streamed header) counts only the bytes that are there.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> data, out WavInfo info)
    {
        info = default;
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8)) return false;

        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > data.Length) return false;
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                // Extensible headers carry the real format code at the start of the sub-format GUID.
                if (format == FormatExtensible && size >= 26 && body + 26 <= data.Length)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2));
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat || channels <= 0 || rate <= 0 || bits <= 0) return false;
                int length = (int)Math.Min(size, data.Length - body);
                info = new WavInfo(format, channels, rate, bits, body, length);
                return true;
            }
            pos = (int)Math.Min(int.MaxValue, body + size + (size & 1)); // chunks are padded to even sizes
        }
        return false;
    }
}
