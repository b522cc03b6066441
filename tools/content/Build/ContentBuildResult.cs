namespace Tumblewise.Content;

/// <summary>What a build did: whether it was skipped, and how the output folder changed.</summary>
public sealed record ContentBuildResult(
    bool UpToDate,
    IReadOnlyList<string> Files,
    int Written,
    int Removed,
    IReadOnlyList<string> Warnings);
