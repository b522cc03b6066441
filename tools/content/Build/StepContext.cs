using System.Text.RegularExpressions;

namespace Tumblewise.Content;

/// <summary>What a step sees: the sources, the settings, and the outputs collected so far.</summary>
internal sealed partial class StepContext
{
    private readonly SortedDictionary<string, Output> _outputs = new(StringComparer.Ordinal);
    private readonly List<string> _problems = [];
    private readonly List<string> _warnings = [];

    public StepContext(string sourceDir, ContentSettings settings)
    {
        SourceDir = sourceDir;
        Settings = settings;
    }

    public string SourceDir { get; }

    public ContentSettings Settings { get; }

    public IReadOnlyList<string> Problems => _problems;

    public IReadOnlyList<string> Warnings => _warnings;

    public IEnumerable<KeyValuePair<string, Output>> Outputs => _outputs;

    public void Problem(string message)
    {
        lock (_problems) _problems.Add(message);
    }

    public void Warn(string message)
    {
        lock (_warnings) _warnings.Add(message);
    }

    /// <summary>Adds a built file; two sources claiming one output path is a problem, not a silent overwrite.</summary>
    public void Add(string relativePath, byte[] data, string origin)
    {
        if (!SafeRelativePath().IsMatch(relativePath) || relativePath.Split('/').Any(p => p is "." or ".."))
        {
            Problem($"{origin}: output path '{relativePath}' is not a plain relative path");
            return;
        }
        lock (_outputs)
        {
            if (_outputs.TryGetValue(relativePath, out var existing))
            {
                Problem($"{origin}: output '{relativePath}' is already produced by {existing.Origin}");
                return;
            }
            _outputs.Add(relativePath, new Output(data, origin));
        }
    }

    /// <summary>Path of a source file as messages show it: relative to the source folder, with '/'.</summary>
    public string Describe(string fullPath) => Path.GetRelativePath(SourceDir, fullPath).Replace('\\', '/');

    [GeneratedRegex(@"^[A-Za-z0-9_\-. ()+@]+(/[A-Za-z0-9_\-. ()+@]+)*$")]
    private static partial Regex SafeRelativePath();

    internal sealed record Output(byte[] Data, string Origin);
}
