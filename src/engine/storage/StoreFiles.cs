namespace Engine.Storage;

/// <summary>
/// Every file-system call the settings store makes, in one place, so that a test can make the N-th
/// of them fail the way a full disk, a read-only folder or a crash would.
/// </summary>
public interface IStoreFiles
{
    bool FileExists(string path);
    bool DirectoryExists(string path);
    byte[] ReadAllBytes(string path);

    /// <summary>Creates or replaces <paramref name="path"/> with <paramref name="content"/>, flushed to the disk.</summary>
    void WriteFlushed(string path, byte[] content);

    /// <summary>Renames a file over another (atomic on one file system).</summary>
    void Replace(string from, string to);

    /// <summary>Moves a file or a folder to a name that does not exist yet.</summary>
    void MoveAside(string from, string to);

    void Copy(string from, string to);
    void Delete(string path);
    void CreateDirectory(string path);
}

/// <summary>The real file system.</summary>
public sealed class DiskStoreFiles : IStoreFiles
{
    public static readonly DiskStoreFiles Instance = new();

    public bool FileExists(string path) => File.Exists(path);
    public bool DirectoryExists(string path) => Directory.Exists(path);
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteFlushed(string path, byte[] content)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        fs.Write(content);
        fs.Flush(flushToDisk: true);
    }

    public void Replace(string from, string to) => File.Move(from, to, overwrite: true);

    public void MoveAside(string from, string to)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
    }

    public void Copy(string from, string to) => File.Copy(from, to, overwrite: false);
    public void Delete(string path) => File.Delete(path);
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
}
