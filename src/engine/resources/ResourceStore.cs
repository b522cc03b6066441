using System.Text;
using Engine.Audio;
using Engine.Diagnostics;

namespace Engine.Resources;

/// <summary>
/// Built-in resources by path, from one content folder. A path names a file below the folder without its
/// extension ("Data/MessageCfg", "UI/UILoading"); the exact name is tried first, then the known extensions.
/// Paths that are absolute or contain a ".." segment are refused, so nothing outside the folder is ever read.
/// Missing resources answer null with one warning per path. Typed loaders turn files into objects
/// (templates, sprites, clips) and their results are cached per type and path.
/// </summary>
public sealed class ResourceStore
{
    private const string Channel = "Resources";

    /// <summary>Tried in this order after the exact name.</summary>
    public static readonly IReadOnlyList<string> KnownExtensions = new[] { ".json", ".txt", ".png", ".wav", ".bytes" };

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly Dictionary<Type, Delegate> _loaders = new();
    private readonly Dictionary<(Type, string), object> _cache = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly string? _rootWithSeparator;

    /// <summary>
    /// Content from <paramref name="root"/>; when null, from the folder named by the product's content
    /// environment variable (<see cref="Core.AppIdentity.ContentVariable"/>), else from "artifacts/content" found by walking up from the program's folder.
    /// </summary>
    public ResourceStore(string? root = null)
    {
        Root = root is not null ? Path.GetFullPath(root) : FindDefaultRoot();
        if (Root is null)
            Log.Warning(Channel, "No content folder found; every resource will be missing.");
        else if (!Directory.Exists(Root))
            Log.Warning(Channel, $"Content folder '{Root}' does not exist; every resource will be missing.");
        if (Root is not null)
        {
            var trimmed = Path.TrimEndingDirectorySeparator(Root);
            _rootWithSeparator = Path.EndsInDirectorySeparator(trimmed) ? trimmed : trimmed + Path.DirectorySeparatorChar;
        }

        RegisterLoader<string>((store, path) => store.LoadText(path));
        RegisterLoader<byte[]>((store, path) => store.LoadBytes(path));
        RegisterLoader<AudioClip>(LoadClip);
    }

    /// <summary>The content folder, or null when none was found.</summary>
    public string? Root { get; }

    /// <summary>
    /// The folder named by the product's content variable, else "content" beside the program (an
    /// installed build), else <see cref="FindContentFolder"/> from the program's folder (a build tree).
    /// </summary>
    public static string? FindDefaultRoot()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(Core.AppIdentity.Current.ContentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        var installed = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(installed, "manifest.json"))) return installed;
        return FindContentFolder(AppContext.BaseDirectory);
    }

    /// <summary>
    /// The nearest "artifacts/content" at or above <paramref name="startDirectory"/> that holds a manifest.json,
    /// else the nearest one at all, else null.
    /// </summary>
    public static string? FindContentFolder(string startDirectory)
    {
        var start = new DirectoryInfo(Path.GetFullPath(startDirectory));
        foreach (bool needManifest in new[] { true, false })
        {
            for (var dir = start; dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "artifacts", "content");
                if (needManifest ? File.Exists(Path.Combine(candidate, "manifest.json")) : Directory.Exists(candidate))
                    return candidate;
            }
        }
        return null;
    }

    /// <summary>The file a resource path names (exact name, then <see cref="KnownExtensions"/>), or null.</summary>
    public string? ResolvePath(string path) => Resolve(path, KnownExtensions, warn: true);

    /// <summary>Like <see cref="ResolvePath(string)"/> but trying only <paramref name="extensions"/> after the exact name.</summary>
    public string? ResolvePath(string path, params string[] extensions) => Resolve(path, extensions, warn: true);

    public bool Exists(string path) => Resolve(path, KnownExtensions, warn: false) is not null;

    /// <summary>The resource as UTF-8 text (a leading byte-order mark dropped, every other character kept), or null.</summary>
    public string? LoadText(string path)
    {
        var bytes = LoadBytes(path);
        if (bytes is null) return null;
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Utf8.GetString(span);
    }

    public byte[]? LoadBytes(string path)
    {
        var file = ResolvePath(path);
        if (file is null) return null;
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnOnce(path, $"Resource '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Sets how resources of type <typeparamref name="T"/> are made; replaces an earlier loader and its cached results.</summary>
    public void RegisterLoader<T>(Func<ResourceStore, string, T?> loader) where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        lock (_gate)
        {
            _loaders[typeof(T)] = loader;
            foreach (var key in _cache.Keys.Where(k => k.Item1 == typeof(T)).ToList()) _cache.Remove(key);
        }
    }

    public bool HasLoader<T>() where T : class
    {
        lock (_gate) return _loaders.ContainsKey(typeof(T));
    }

    /// <summary>
    /// The resource made by the loader for <typeparamref name="T"/>, cached: the same path gives the same instance
    /// until <see cref="Unload"/> or <see cref="ClearCache"/>. Missing resources are not cached.
    /// </summary>
    public T? Load<T>(string path) where T : class
    {
        if (!TryNormalize(path, out var key)) return null;
        Func<ResourceStore, string, T?> loader;
        lock (_gate)
        {
            if (_cache.TryGetValue((typeof(T), key), out var hit)) return (T)hit;
            if (!_loaders.TryGetValue(typeof(T), out var d))
            {
                Log.Error(Channel, $"No loader for {typeof(T).Name} resources (asked for '{key}').");
                return null;
            }
            loader = (Func<ResourceStore, string, T?>)d;
        }

        T? value;
        try
        {
            value = loader(this, key);
        }
        catch (Exception e)
        {
            Log.Exception(Channel, e, $"loading {typeof(T).Name} '{key}'");
            return null;
        }
        if (value is null) return null;
        lock (_gate)
        {
            // Two loads racing: keep the first so every caller shares one instance.
            if (_cache.TryGetValue((typeof(T), key), out var first)) return (T)first;
            _cache[(typeof(T), key)] = value;
        }
        return value;
    }

    /// <summary>Forgets every cached object made from <paramref name="path"/>.</summary>
    public void Unload(string path)
    {
        if (!TryNormalize(path, out var key)) return;
        lock (_gate)
            foreach (var k in _cache.Keys.Where(k => k.Item2 == key).ToList()) _cache.Remove(k);
    }

    public void ClearCache()
    {
        lock (_gate) _cache.Clear();
    }

    /// <summary>Resource paths (without extension, "/"-separated) of the files directly in <paramref name="folder"/>.</summary>
    public IReadOnlyList<string> ListFolder(string folder)
    {
        if (Root is null) return Array.Empty<string>();
        string dir;
        string prefix;
        if (string.IsNullOrEmpty(folder) || folder == "/")
        {
            dir = Root;
            prefix = "";
        }
        else
        {
            if (!TryNormalize(folder, out var key)) return Array.Empty<string>();
            dir = Path.Combine(Root, key.Replace('/', Path.DirectorySeparatorChar));
            prefix = key + "/";
        }
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(dir)
            .Select(f => prefix + Path.GetFileNameWithoutExtension(f))
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    private string? Resolve(string path, IReadOnlyList<string> extensions, bool warn)
    {
        if (!TryNormalize(path, out var key)) return null;
        if (Root is null)
        {
            if (warn) WarnOnce(key, $"Resource '{key}' is missing (no content folder).");
            return null;
        }
        var basePath = Path.GetFullPath(Path.Combine(Root, key.Replace('/', Path.DirectorySeparatorChar)));
        if (!basePath.StartsWith(_rootWithSeparator!, StringComparison.Ordinal))
        {
            WarnOnce(key, $"Resource path '{key}' leaves the content folder; refused.");
            return null;
        }
        if (File.Exists(basePath)) return basePath;
        foreach (var ext in extensions)
        {
            var candidate = basePath + ext;
            if (File.Exists(candidate)) return candidate;
        }
        if (warn) WarnOnce(key, $"Resource '{key}' is missing.");
        return null;
    }

    /// <summary>"/"-separated relative path, or false (with a log line) for a path that could reach outside the folder.</summary>
    private bool TryNormalize(string? path, out string key)
    {
        key = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            Log.Warning(Channel, "Empty resource path refused.");
            return false;
        }
        var unified = path.Replace('\\', '/');
        bool unsafePath = unified.StartsWith('/')
            || Path.IsPathRooted(path)
            || (unified.Length >= 2 && unified[1] == ':')
            || unified.Contains('\0')
            || unified.Split('/').Any(segment => segment == "..");
        if (unsafePath)
        {
            WarnOnce(path, $"Resource path '{path}' is absolute or climbs out of the content folder; refused.");
            return false;
        }
        key = string.Join('/', unified.Split('/', StringSplitOptions.RemoveEmptyEntries).Where(s => s != "."));
        if (key.Length == 0)
        {
            Log.Warning(Channel, $"Resource path '{path}' names no file; refused.");
            return false;
        }
        return true;
    }

    private void WarnOnce(string key, string message)
    {
        bool first;
        lock (_gate) first = _warned.Add(key);
        if (first) Log.Warning(Channel, message);
    }

    private static AudioClip? LoadClip(ResourceStore store, string path)
    {
        var file = store.ResolvePath(path, ".wav");
        if (file is null) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            store.WarnOnce(path, $"Audio clip '{path}' could not be read: {e.Message}");
            return null;
        }
        var name = path[(path.LastIndexOf('/') + 1)..];
        return AudioClip.FromWav(name, bytes, file);
    }
}
