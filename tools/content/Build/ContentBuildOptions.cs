namespace Tumblewise.Content;

/// <summary>Where the builder reads sources and writes the built content.</summary>
public sealed record ContentBuildOptions(string SourceDir, string OutputDir)
{
    /// <summary>Rebuild even when the inputs match the last build.</summary>
    public bool Force { get; init; }

    /// <summary>Receives one line per step; null keeps the builder quiet.</summary>
    public TextWriter? Log { get; init; }
}
