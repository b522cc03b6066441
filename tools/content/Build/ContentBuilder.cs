using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace Tumblewise.Content;

/// <summary>
/// Builds the content folder the game loads: settings, scrambled tables, templates, sprites, sounds and
/// a manifest. Sources are checked before anything is written, so a bad source leaves the last good
/// output in place. A build whose inputs match the last one does nothing.
/// </summary>
public static class ContentBuilder
{
    /// <summary>Raise when the output of a step changes for the same sources.</summary>
    public const string BuilderVersion = "tumblewise-content/1";

    private const string StampFile = ".stamp";
    private const string LockFile = ".lock";

    public static ContentBuildResult Build(ContentBuildOptions options)
    {
        var clock = Stopwatch.StartNew();
        string src = Path.GetFullPath(options.SourceDir);
        string dst = Path.GetFullPath(options.OutputDir);
        if (!Directory.Exists(src))
            throw new ContentException($"content folder '{options.SourceDir}' does not exist");
        if (dst == src || IsInside(src, dst))
            throw new ContentException($"output folder '{options.OutputDir}' must lie outside the content folder");
        Directory.CreateDirectory(dst);

        using var exclusive = AcquireLock(Path.Combine(dst, LockFile));

        string inputs = HashSources(src);
        string stamp = Stamp(inputs);
        string stampPath = Path.Combine(dst, StampFile);
        if (!options.Force && IsUpToDate(dst, stampPath, stamp, out var current))
        {
            options.Log?.WriteLine($"content: up to date ({current.Count + 1} files, {clock.Elapsed.TotalSeconds:0.00} s)");
            return new ContentBuildResult(true, current.Select(e => e.Path).Append(ContentManifest.FileName).ToList(), 0, 0, []);
        }
        File.Delete(stampPath);

        var context = new StepContext(src, ContentSettings.Load(src));
        // Data steps first: their problems stop the build before the slower art is drawn.
        IContentStep[] checkedSteps = [new SettingsStep(), new TableStep(), new TemplateStep(), new Mazes.MazeStep()];
        IContentStep[] drawnSteps = [new SpriteStep(), new WithdrawArtStep(), new AudioStep()];
        RunSteps(checkedSteps, context, options.Log);
        RunSteps(drawnSteps, context, options.Log);

        var (written, removed, entries) = Commit(dst, context, inputs);
        File.WriteAllText(stampPath, stamp + "\n");
        options.Log?.WriteLine(
            $"content: done, {entries.Count + 1} files ({written} written, {removed} removed) in {clock.Elapsed.TotalSeconds:0.00} s");
        return new ContentBuildResult(false, entries.Select(e => e.Path).Append(ContentManifest.FileName).ToList(),
            written, removed, context.Warnings.ToList());
    }

    private static void RunSteps(IContentStep[] steps, StepContext context, TextWriter? log)
    {
        foreach (var step in steps)
        {
            var clock = Stopwatch.StartNew();
            int warned = context.Warnings.Count;
            string summary = step.Run(context);
            log?.WriteLine($"content: {step.Name,-10} {summary} ({clock.ElapsedMilliseconds} ms)");
            foreach (string warning in context.Warnings.Skip(warned))
                log?.WriteLine($"content: warning: {warning}");
        }
        if (context.Problems.Count > 0)
            throw new ContentException(context.Problems.ToList());
    }

    private static (int Written, int Removed, List<ContentManifest.Entry> Entries) Commit(string dst, StepContext context, string inputs)
    {
        string manifestPath = Path.Combine(dst, ContentManifest.FileName);
        var previous = ContentManifest.Read(manifestPath);
        var entries = new List<ContentManifest.Entry>();
        int written = 0;
        foreach (var (relative, output) in context.Outputs)
        {
            entries.Add(new ContentManifest.Entry(relative, output.Data.Length, ContentManifest.Hash(output.Data)));
            if (WriteIfChanged(Path.Combine(dst, relative), output.Data))
                written++;
        }

        // Only files this builder wrote before are removed; anything else in the folder is left alone.
        var kept = entries.Select(e => e.Path).ToHashSet(StringComparer.Ordinal);
        int removed = 0;
        foreach (var stale in previous.Where(p => !kept.Contains(p.Path)))
        {
            string path = Path.Combine(dst, stale.Path);
            if (IsInside(dst, path) && File.Exists(path))
            {
                File.Delete(path);
                removed++;
                PruneEmptyFolders(dst, Path.GetDirectoryName(path)!);
            }
        }

        byte[] manifest = ContentManifest.Write(BuilderVersion, inputs, entries);
        WriteIfChanged(manifestPath, manifest);
        return (written, removed, entries);
    }

    private static bool IsUpToDate(string dst, string stampPath, string stamp, out IReadOnlyList<ContentManifest.Entry> entries)
    {
        entries = [];
        if (!File.Exists(stampPath) || File.ReadAllText(stampPath).Trim() != stamp)
            return false;
        entries = ContentManifest.Read(Path.Combine(dst, ContentManifest.FileName));
        if (entries.Count == 0)
            return false;
        // Cheap enough to check every file, and it repairs a deleted or touched output.
        foreach (var entry in entries)
        {
            string path = Path.Combine(dst, entry.Path);
            if (!File.Exists(path) || new FileInfo(path).Length != entry.Size
                || ContentManifest.Hash(File.ReadAllBytes(path)) != entry.Sha256)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Hash of every source file (path and bytes). Hidden files and editor leftovers are not sources.
    /// </summary>
    internal static string HashSources(string src)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (string file in Directory.EnumerateFiles(src, "*", SearchOption.AllDirectories)
                     .Select(f => (Full: f, Relative: Path.GetRelativePath(src, f).Replace('\\', '/')))
                     .Where(f => !f.Relative.Split('/').Any(p => p.StartsWith('.')) && !f.Relative.EndsWith('~')
                                 && !f.Relative.EndsWith(".swp", StringComparison.Ordinal))
                     .OrderBy(f => f.Relative, StringComparer.Ordinal)
                     .Select(f => f.Full))
        {
            hash.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(src, file).Replace('\\', '/') + "\0"));
            hash.AppendData(SHA256.HashData(File.ReadAllBytes(file)));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    // The stamp also covers this build of the tool and the fonts it draws with, so changing either
    // rebuilds; the manifest keeps only what is the same on every machine.
    private static string Stamp(string inputs)
    {
        string text = string.Join("\n", BuilderVersion,
            typeof(ContentBuilder).Assembly.ManifestModule.ModuleVersionId.ToString(), ArtFonts.Identity, inputs);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }

    private static bool WriteIfChanged(string path, byte[] data)
    {
        if (File.Exists(path) && new FileInfo(path).Length == data.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(data))
            return false;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Write beside and rename, so a reader never sees half a file.
        string temp = path + ".tmp" + Environment.ProcessId;
        File.WriteAllBytes(temp, data);
        File.Move(temp, path, overwrite: true);
        return true;
    }

    private static bool IsInside(string root, string path) =>
        Path.GetFullPath(path).StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static void PruneEmptyFolders(string root, string folder)
    {
        while (IsInside(root, folder) && Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any())
        {
            Directory.Delete(folder);
            folder = Path.GetDirectoryName(folder)!;
        }
    }

    // Two builds into one folder (a test build and a normal build at once) take turns.
    private static FileStream AcquireLock(string path)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (waited.Elapsed < TimeSpan.FromMinutes(2))
            {
                Thread.Sleep(100);
            }
        }
    }
}
