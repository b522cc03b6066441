namespace Tumblewise.Content;

/// <summary>A content build failed; each problem names the source file it came from.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<string> problems)
        : base(string.Join(Environment.NewLine, problems))
    {
        Problems = problems;
    }

    public ContentException(string problem) : this([problem]) { }

    public IReadOnlyList<string> Problems { get; }
}
