namespace NetLayer.Tests.Support;

/// <summary>Finds source files of the repository from the test's output folder.</summary>
public static class RepoFiles
{
    private static readonly Lazy<string> s_root = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", "settings.json"))) return dir.FullName;
        }
        throw new InvalidOperationException("the repository's content folder was not found above the test output");
    });

    public static string Content(string relative) => Path.Combine(s_root.Value, "content", relative);
}
