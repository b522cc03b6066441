using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json;
using Tumblewise.Content;

namespace Content.Tests;

public class BuildTests
{
    private static ContentFolder WithSources()
    {
        var content = new ContentFolder();
        content.Write("tables/AudioCfg.json", "[{\"key\":1,\"name\":\"Audio/click\",\"type\":1,\"volume\":100,\"loop\":false,\"source\":0,\"skip\":false}]");
        content.Write("tables/MessageCfg.json", "[{\"key\":\"11001\",\"message\":\"Rank\",\"th\":\"อันดับ\"}]");
        content.Write("templates/UI/UILoading.json", "{\"name\":\"UILoading\"}");
        return content;
    }

    [Fact]
    public void Two_builds_of_the_same_sources_are_byte_identical()
    {
        using var content = WithSources();
        string other = Path.Combine(content.Root, "again");

        content.Build();
        content.Build(other);

        var first = ContentFolder.Snapshot(content.Output);
        var second = ContentFolder.Snapshot(other);
        Assert.Equal(first.Keys, second.Keys);
        foreach (var (path, bytes) in first)
            Assert.True(bytes.AsSpan().SequenceEqual(second[path]), $"{path} differs between two builds");
    }

    [Fact]
    public void The_manifest_lists_every_built_file_with_its_hash()
    {
        using var content = WithSources();

        var result = content.Build();

        using var manifest = JsonDocument.Parse(content.BuiltBytes("manifest.json"));
        var files = manifest.RootElement.GetProperty("files").EnumerateArray().ToList();
        var listed = files.Select(f => f.GetProperty("path").GetString()!).ToList();
        var onDisk = ContentFolder.Snapshot(content.Output).Keys.Where(k => k is not ("manifest.json" or ".stamp"));
        Assert.Equal(onDisk, listed);
        Assert.Equal(result.Files.Order(StringComparer.Ordinal), listed.Append("manifest.json").Order(StringComparer.Ordinal));
        foreach (var f in files)
        {
            byte[] bytes = content.BuiltBytes(f.GetProperty("path").GetString()!);
            Assert.Equal(bytes.Length, f.GetProperty("size").GetInt64());
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(bytes)), f.GetProperty("sha256").GetString());
        }
        Assert.Contains("Data/AudioCfg", listed);
        Assert.Contains("UI/UILoading.json", listed);
    }

    [Fact]
    public void An_unchanged_build_does_nothing_and_a_change_rebuilds_only_what_changed()
    {
        using var content = WithSources();
        var first = content.Build();
        Assert.False(first.UpToDate);

        var again = content.Build();
        Assert.True(again.UpToDate);
        Assert.Equal(0, again.Written);
        Assert.Equal(first.Files.Order(), again.Files.Order());

        content.Write("tables/AudioCfg.json", "[{\"key\":2,\"name\":\"Audio/coin\"}]");
        var changed = content.Build();
        Assert.False(changed.UpToDate);
        Assert.Equal(1, changed.Written);
    }

    [Fact]
    public void A_removed_source_removes_its_output_but_not_foreign_files()
    {
        using var content = WithSources();
        // A template alone in its folder: the folder goes with it (UI/ also holds drawn sprites, so it stays).
        content.Write("templates/Solo/Only.json", "{\"name\":\"Only\"}");
        content.Build();
        File.WriteAllText(content.Built("notes.txt"), "someone else's file");

        content.Delete("templates/UI/UILoading.json");
        content.Delete("templates/Solo/Only.json");
        var result = content.Build();

        Assert.Equal(2, result.Removed);
        Assert.False(File.Exists(content.Built("UI/UILoading.json")));
        Assert.False(Directory.Exists(content.Built("Solo")));
        Assert.True(File.Exists(content.Built("notes.txt")));
        Assert.DoesNotContain("UI/UILoading.json", result.Files);
    }

    [Fact]
    public void A_damaged_output_is_rebuilt_even_when_sources_are_unchanged()
    {
        using var content = WithSources();
        content.Build();
        byte[] good = content.BuiltBytes("Sprites/coin.png");
        File.WriteAllBytes(content.Built("Sprites/coin.png"), [1, 2, 3]);
        File.Delete(content.Built("Audio/click.wav"));

        var result = content.Build();

        Assert.False(result.UpToDate);
        Assert.Equal(good, content.BuiltBytes("Sprites/coin.png"));
        Assert.True(File.Exists(content.Built("Audio/click.wav")));
    }

    [Fact]
    public void Builds_into_one_folder_at_the_same_time_take_turns()
    {
        using var content = WithSources();

        var results = Enumerable.Range(0, 3).AsParallel().Select(_ => content.Build(force: true)).ToList();

        Assert.All(results, r => Assert.False(r.UpToDate));
        Assert.True(content.Build().UpToDate);
        Assert.DoesNotContain(ContentFolder.Snapshot(content.Output).Keys, k => k.Contains(".tmp"));
    }

    [Fact]
    public void The_command_line_fails_with_the_file_named_on_standard_error()
    {
        using var content = new ContentFolder();
        content.Write("tables/Broken.json", "{");
        string tool = typeof(ContentBuilder).Assembly.Location;

        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in new[] { tool, "--src", content.Source, "--out", content.Output })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        string stderr = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();

        Assert.Equal(1, process.ExitCode);
        Assert.StartsWith("content: error: tables/Broken.json: invalid JSON", stderr);
    }
}
