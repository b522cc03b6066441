namespace Tumblewise.Content;

/// <summary>Renders every sound to Audio/&lt;name&gt;.wav (16-bit PCM, mono).</summary>
internal sealed class AudioStep : IContentStep
{
    public const string OutputFolder = "Audio";

    public string Name => "audio";

    public static IReadOnlyList<SoundDef> Catalog() => [.. SoundEffects.All(), MusicTrack.Define()];

    // Sounds are synthesised from code alone, the same bytes every time: a process that builds more
    // than once (the content tests build many folders) renders each sound once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> s_rendered = new(StringComparer.Ordinal);

    public string Run(StepContext context)
    {
        var sounds = Catalog();
        var files = new byte[sounds.Count][];
        Parallel.For(0, sounds.Count, i => files[i] = s_rendered.GetOrAdd(sounds[i].Name, _ => WavWriter.Write(sounds[i].Render(sounds[i].SampleRate), sounds[i].SampleRate)));
        for (int i = 0; i < sounds.Count; i++)
            context.Add($"{OutputFolder}/{sounds[i].Name}.wav", files[i], $"sound '{sounds[i].Name}'");
        return Plural.Of(sounds.Count, "sound");
    }
}
