using System.Buffers.Binary;
using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// Mixes what the audio model plays, in software, into a WAV file (mono, 16 bit, <see cref="SampleRate"/>
/// Hz), and passes every call on to another backend that plays it (or to none). It needs no sound
/// device: the file follows the model's own clock, advanced once a frame by <see cref="AudioSystem.Update"/>,
/// so a window run captures its wall-clock seconds and a headless run its game seconds. The header is
/// kept up to date as the file grows, so a run that is killed still leaves a readable file.
/// </summary>
public sealed class CapturingAudioBackend : IAudioBackend, IDisposable
{
    public const int SampleRate = 44100;

    /// <summary>The longest stretch one frame may add; a longer stall is captured as this much.</summary>
    public const float MaxStepSeconds = 0.5f;

    private const int HeaderBytes = 44;
    private const int HeaderEverySamples = SampleRate / 4;

    private sealed class Voice
    {
        public Pcm? Source;
        public double Position; // in source frames
        public bool Playing, Loop;
        public float Volume = 1f;
    }

    /// <summary>A clip's samples as the mixer reads them.</summary>
    private sealed record Pcm(float[] Samples, int Channels, int Rate)
    {
        public int Frames => Samples.Length / Channels;
    }

    private readonly IAudioBackend? _inner;
    private readonly FileStream _file;
    private readonly Dictionary<AudioClip, Pcm?> _pcm = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private float[] _mix = new float[2048];
    private byte[] _bytes = new byte[4096];
    private long _samplesWritten;
    private long _samplesAtHeader;
    private double _owed;
    private bool _failed;
    private bool _disposed;

    /// <param name="path">The WAV file to write (replaced when it exists; its folder is created).</param>
    /// <param name="inner">The backend that plays the sound as well, or null to play nothing.</param>
    public CapturingAudioBackend(string path, IAudioBackend? inner = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _inner = inner;
        _file = new FileStream(Path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        WriteHeader();
    }

    public string Path { get; }

    /// <summary>Seconds of sound written so far.</summary>
    public double SecondsWritten => (double)_samplesWritten / SampleRate;

    /// <summary>The capture always plays: into its file.</summary>
    public bool IsAvailable => true;

    public void LoadClip(AudioClip clip)
    {
        PcmOf(clip);
        Pass(b => b.LoadClip(clip));
    }

    public void Play(int player, AudioClip clip, float startSeconds, bool loop, float volume)
    {
        var v = VoiceOf(player);
        v.Source = PcmOf(clip);
        v.Position = v.Source is { } pcm ? Math.Max(0, startSeconds) * pcm.Rate : 0;
        v.Loop = loop;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        v.Playing = v.Source is not null;
        Pass(b => b.Play(player, clip, startSeconds, loop, volume));
    }

    public void Stop(int player)
    {
        if (_voices.TryGetValue(player, out var v)) { v.Playing = false; v.Position = 0; }
        Pass(b => b.Stop(player));
    }

    public void Pause(int player)
    {
        if (_voices.TryGetValue(player, out var v)) v.Playing = false;
        Pass(b => b.Pause(player));
    }

    public void Resume(int player)
    {
        if (_voices.TryGetValue(player, out var v) && v.Source is not null) v.Playing = true;
        Pass(b => b.Resume(player));
    }

    public void SetVolume(int player, float volume)
    {
        VoiceOf(player).Volume = Math.Clamp(volume, 0f, 1f);
        Pass(b => b.SetVolume(player, volume));
    }

    public void SetLoop(int player, bool loop)
    {
        VoiceOf(player).Loop = loop;
        Pass(b => b.SetLoop(player, loop));
    }

    public void ReleasePlayer(int player)
    {
        _voices.Remove(player);
        Pass(b => b.ReleasePlayer(player));
    }

    /// <summary>Mixes the next <paramref name="seconds"/> of every playing voice into the file.</summary>
    public void Advance(float seconds)
    {
        if (_disposed || _failed || !(seconds > 0)) return;
        _owed += Math.Min(seconds, MaxStepSeconds) * SampleRate;
        int count = (int)_owed;
        if (count <= 0) return;
        _owed -= count;
        if (_mix.Length < count) _mix = new float[Math.Max(count, _mix.Length * 2)];
        var mix = _mix.AsSpan(0, count);
        mix.Clear();
        foreach (var v in _voices.Values)
            if (v.Playing && v.Volume > 0f) MixVoice(v, mix);
            else if (v.Playing) Skip(v, count);

        if (_bytes.Length < count * 2) _bytes = new byte[count * 2];
        for (int i = 0; i < count; i++)
        {
            int s = (int)MathF.Round(Math.Clamp(mix[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), (short)s);
        }
        try
        {
            _file.Write(_bytes, 0, count * 2);
            _samplesWritten += count;
            if (_samplesWritten - _samplesAtHeader >= HeaderEverySamples) WriteHeader();
        }
        catch (IOException e)
        {
            _failed = true;
            Log.Error("Audio", $"audio capture {Path} stopped: {e.Message}");
        }
    }

    private static void MixVoice(Voice v, Span<float> mix)
    {
        var pcm = v.Source!;
        int frames = pcm.Frames, channels = pcm.Channels;
        double step = (double)pcm.Rate / SampleRate;
        var samples = pcm.Samples;
        for (int i = 0; i < mix.Length; i++)
        {
            if (v.Position >= frames)
            {
                if (!v.Loop || frames == 0) { v.Playing = false; v.Position = 0; return; }
                v.Position %= frames;
            }
            int a = (int)v.Position;
            int b = a + 1 < frames ? a + 1 : (v.Loop ? 0 : a);
            float t = (float)(v.Position - a);
            float sa = 0f, sb = 0f;
            for (int c = 0; c < channels; c++)
            {
                sa += samples[a * channels + c];
                sb += samples[b * channels + c];
            }
            mix[i] += (sa + (sb - sa) * t) / channels * v.Volume;
            v.Position += step;
        }
    }

    // A silent voice keeps its place in time, as the heard one would.
    private static void Skip(Voice v, int count)
    {
        var pcm = v.Source!;
        v.Position += (double)pcm.Rate / SampleRate * count;
        if (v.Position < pcm.Frames) return;
        if (v.Loop && pcm.Frames > 0) v.Position %= pcm.Frames;
        else { v.Playing = false; v.Position = 0; }
    }

    private Voice VoiceOf(int player)
    {
        if (!_voices.TryGetValue(player, out var v)) _voices[player] = v = new Voice();
        return v;
    }

    /// <summary>The clip's samples: those it carries, else decoded from its file once; null (logged) when neither reads.</summary>
    private Pcm? PcmOf(AudioClip clip)
    {
        if (_pcm.TryGetValue(clip, out var known)) return known;
        Pcm? pcm = null;
        if (clip.Samples is { Length: > 0 } s && clip.SampleRate > 0) pcm = new Pcm(s, clip.Channels, clip.SampleRate);
        else if (clip.Path is { } path && File.Exists(path))
        {
            try
            {
                if (AudioClip.FromWav(clip.Name, File.ReadAllBytes(path), path, keepSamples: true) is { Samples: { Length: > 0 } read } decoded && decoded.SampleRate > 0)
                    pcm = new Pcm(read, decoded.Channels, decoded.SampleRate);
            }
            catch (IOException e) { Log.Warning("Audio", $"capture cannot read {path}: {e.Message}"); }
        }
        if (pcm is null) Log.Warning("Audio", $"capture has no samples of clip {clip.Name}; it is silent in the file");
        _pcm[clip] = pcm;
        return pcm;
    }

    private void Pass(Action<IAudioBackend> call)
    {
        if (_inner is null) return;
        // The capture goes on when the backend that plays fails; the audio model logs that failure.
        call(_inner);
    }

    private void WriteHeader()
    {
        long dataBytes = _samplesWritten * 2;
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)Math.Min(uint.MaxValue, 36 + dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], WavInfo.FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)Math.Min(uint.MaxValue, dataBytes));
        long end = _file.Length;
        _file.Position = 0;
        _file.Write(h);
        _file.Position = Math.Max(end, HeaderBytes);
        _file.Flush();
        _samplesAtHeader = _samplesWritten;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            if (!_failed) WriteHeader();
        }
        catch (IOException e) { Log.Error("Audio", $"audio capture {Path}: {e.Message}"); }
        finally { _file.Dispose(); }
        Log.Info("Audio", $"audio capture {Path}: {SecondsWritten:0.0} s");
    }
}
