using System.Text;
using Tumblewise.Content;

namespace Content.Tests;

/// <summary>A throw-away content source folder and output folder for one test.</summary>
public sealed class ContentFolder : IDisposable
{
    public const string Key = "qwertyui";

    private static readonly string DefaultSettings =
        "{\n  \"tableKey\": \"" + Key + "\",\n  \"prefs\": { \"key\": \"0123456789abcdef0123456789abcdef\", \"iv\": \"AAECAwQFBgcICQoLDA0ODw==\" }\n}\n";

    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "tw-content-" + Guid.NewGuid().ToString("N"));
        Source = Path.Combine(Root, "src");
        Output = Path.Combine(Root, "out");
        Directory.CreateDirectory(Source);
        Write("settings.json", DefaultSettings);
    }

    public string Root { get; }

    public string Source { get; }

    public string Output { get; }

    public string Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    public string Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Delete(string relative) => File.Delete(Path.Combine(Source, relative));

    public ContentBuildResult Build(string? output = null, bool force = false) =>
        ContentBuilder.Build(new ContentBuildOptions(Source, output ?? Output) { Force = force });

    public string Built(string relative) => Path.Combine(Output, relative);

    public byte[] BuiltBytes(string relative) => File.ReadAllBytes(Built(relative));

    /// <summary>Every file of an output folder (but its lock) with its bytes, by relative path.</summary>
    public static SortedDictionary<string, byte[]> Snapshot(string folder) =>
        new(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .Where(f => Path.GetFileName(f) != ".lock")
                .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllBytes),
            StringComparer.Ordinal);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
