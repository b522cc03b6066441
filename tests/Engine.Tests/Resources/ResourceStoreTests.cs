using System.Text;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Resources;
using Engine.Tests.Async;
using Engine.Tests.Audio;

namespace Engine.Tests.Resources;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly string _outer = Directory.CreateTempSubdirectory("resources-").FullName;
    private readonly string _root;
    private readonly ResourceStore _store;

    public ResourceStoreTests()
    {
        _root = Path.Combine(_outer, "content");
        Write("Data/MessageCfg", "table");
        Write("UI/UILoading.json", "{\"view\":1}");
        Write("Sprites/gem.png", "png");
        Write("Sprites/gem.json", "sidecar");
        Write("Data/Both", "exact");
        Write("Data/Both.json", "json");
        Write("notes.txt", "\uFEFFline1\r\nline2\u0000");
        Directory.CreateDirectory(Path.Combine(_root, "Audio"));
        File.WriteAllBytes(Path.Combine(_root, "Audio", "click.wav"),
            AudioClipTests.Wav(1, 16, 1, 8000, new byte[8000])); // 0.5 s
        File.WriteAllText(Path.Combine(_outer, "secret.txt"), "outside");
        _store = new ResourceStore(_root);
    }

    public void Dispose() => Directory.Delete(_outer, recursive: true);

    private void Write(string relative, string text)
    {
        var file = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text, new UTF8Encoding(false));
    }

    [Theory]
    [InlineData("Data/MessageCfg", "table")]      // no extension on disk
    [InlineData("UI/UILoading", "{\"view\":1}")]   // .json added
    [InlineData("Sprites/gem", "sidecar")]         // .json comes before .png
    [InlineData("Sprites/gem.png", "png")]         // an exact name wins
    [InlineData("Data/Both", "exact")]
    [InlineData("notes", "line1\r\nline2\u0000")]  // .txt; BOM dropped, everything else kept
    [InlineData("Data\\MessageCfg", "table")]
    [InlineData("./UI//UILoading", "{\"view\":1}")]
    public void Resources_load_by_path_without_extension(string path, string expected)
    {
        Assert.Equal(expected, _store.LoadText(path));
        Assert.True(_store.Exists(path));
        Assert.NotNull(_store.LoadBytes(path));
    }

    [Fact]
    public void A_missing_resource_answers_null_and_warns_once_per_path()
    {
        using var log = new LogCapture();
        Assert.Null(_store.LoadText("UI/UINope"));
        Assert.Null(_store.LoadBytes("UI/UINope"));
        Assert.Null(_store.Load<string>("UI/UINope"));
        Assert.False(_store.Exists("UI/UINope"));
        Assert.Null(_store.LoadText("UI/UIOther"));

        Assert.Equal(1, log.Count("'UI/UINope'", LogLevel.Warning));
        Assert.Equal(1, log.Count("'UI/UIOther'", LogLevel.Warning));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("../secret.txt")]
    [InlineData("UI/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("UI/..")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("  ")]
    public void Paths_that_could_leave_the_content_folder_are_refused(string path)
    {
        using var log = new LogCapture();
        Assert.Null(_store.LoadText(path));
        Assert.Null(_store.LoadBytes(path));
        Assert.Null(_store.Load<string>(path));
        Assert.False(_store.Exists(path));
        Assert.NotEmpty(log.Lines);
    }

    [Fact]
    public void An_absolute_path_is_refused_even_when_it_points_inside_the_folder()
    {
        Assert.Null(_store.LoadText(Path.Combine(_root, "notes.txt")));
    }

    [Fact]
    public void Typed_loads_are_cached_per_type_and_path_until_unloaded()
    {
        int made = 0;
        _store.RegisterLoader<Thing>((store, path) =>
        {
            made++;
            var text = store.LoadText(path);
            return text is null ? null : new Thing(text);
        });

        var first = _store.Load<Thing>("UI/UILoading");
        Assert.NotNull(first);
        Assert.Same(first, _store.Load<Thing>("UI/UILoading"));
        Assert.Same(first, _store.Load<Thing>("UI\\UILoading")); // same resource, however written
        Assert.Same(_store.Load<string>("UI/UILoading"), _store.Load<string>("UI/UILoading"));
        Assert.Equal(1, made);

        _store.Unload("UI/UILoading");
        var second = _store.Load<Thing>("UI/UILoading");
        Assert.NotSame(first, second);

        _store.ClearCache();
        Assert.NotSame(second, _store.Load<Thing>("UI/UILoading"));
        Assert.Equal(3, made);

        // A miss is not cached: content that appears later is found.
        Assert.Null(_store.Load<Thing>("UI/Later"));
        Write("UI/Later.json", "{}");
        Assert.NotNull(_store.Load<Thing>("UI/Later"));
    }

    [Fact]
    public void A_type_without_loader_or_with_a_failing_one_answers_null_and_logs()
    {
        using var log = new LogCapture();
        Assert.Null(_store.Load<Thing>("UI/UILoading"));
        Assert.Equal(1, log.Count("No loader for Thing", LogLevel.Error));

        _store.RegisterLoader<Thing>((_, _) => throw new FormatException("bad template"));
        Assert.Null(_store.Load<Thing>("UI/UILoading"));
        Assert.Equal(1, log.Count("bad template", LogLevel.Error));
    }

    [Fact]
    public void Audio_clips_load_with_their_wav_duration()
    {
        var clip = _store.Load<AudioClip>("Audio/click");
        Assert.NotNull(clip);
        Assert.Equal("click", clip.Name);
        Assert.Equal(0.5f, clip.Duration, 4);
        Assert.Equal(Path.Combine(_root, "Audio", "click.wav"), clip.Path);
    }

    [Fact]
    public void A_folder_lists_its_resources_without_extensions()
    {
        Assert.Equal(new[] { "Sprites/gem" }, _store.ListFolder("Sprites"));
        Assert.Equal(new[] { "Data/Both", "Data/MessageCfg" }, _store.ListFolder("Data/"));
        Assert.Empty(_store.ListFolder("../"));
    }

    [Fact]
    public void The_default_folder_is_the_nearest_built_one_above_with_a_manifest_preferred()
    {
        var deep = Directory.CreateDirectory(Path.Combine(_outer, "repo", "src", "bin", "Debug")).FullName;
        Assert.Null(ResourceStore.FindContentFolder(deep));

        var bare = Directory.CreateDirectory(Path.Combine(_outer, "repo", "src", "artifacts", "content")).FullName;
        Assert.Equal(bare, ResourceStore.FindContentFolder(deep));

        var built = Directory.CreateDirectory(Path.Combine(_outer, "repo", "artifacts", "content")).FullName;
        File.WriteAllText(Path.Combine(built, "manifest.json"), "{}");
        Assert.Equal(built, ResourceStore.FindContentFolder(deep));
    }

    [Fact]
    public void The_static_facade_forwards_to_the_installed_store()
    {
        var previous = Engine.Resources.Resources.Store;
        try
        {
            Engine.Resources.Resources.Store = _store;
            Assert.Equal("table", Engine.Resources.Resources.LoadText("Data/MessageCfg"));
            Assert.Same(_store.Load<string>("notes"), Engine.Resources.Resources.Load<string>("notes"));
        }
        finally
        {
            Engine.Resources.Resources.Store = previous;
        }
    }

    private sealed class Thing(string text)
    {
        public string Text { get; } = text;
    }
}
