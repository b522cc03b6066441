namespace Tumblewise.Content;

/// <summary>One synthesised clip: its name, sample rate and the code that renders it (mono, about -1..1).</summary>
internal sealed record SoundDef(string Name, int SampleRate, Func<int, float[]> Render);
