/*
 * Checks that JSON templates are copied to the output under their relative path, and that broken
 * or clashing ones fail the build. The tests write sources into a ContentFolder, build it, and
 * look at the output files, the warnings or the problems in ContentException.
 */
using Tumblewise.Content;

namespace Content.Tests;

public class TemplateTests
{
    [Fact]
    public void Templates_keep_their_relative_path_and_bytes()
    {
        using var content = new ContentFolder();
        const string view = "{\n  \"name\": \"UILoading\",\n  \"children\": [ { \"name\": \"Bar\" } ]\n}\n";
        const string maze = "{\"name\":\"TestHandMade\"}";
        content.Write("templates/UI/UILoading.json", view);
        content.Write("templates/MazePrefab/TestHandMade.json", maze);
        content.Write("templates/UI/notes.txt", "not a template");

        var result = content.Build();

        // The leading "templates/" is dropped from the output path and the rest is kept.
        Assert.Equal(view, File.ReadAllText(content.Built("UI/UILoading.json")));
        Assert.Equal(maze, File.ReadAllText(content.Built("MazePrefab/TestHandMade.json")));
        Assert.False(File.Exists(content.Built("UI/notes.txt")));
        Assert.Contains(result.Warnings, w => w.StartsWith("templates/UI/notes.txt: ignored"));
    }

    /// <summary>
    /// Unlike a table, a template must have an object at the top level. Two objects in a row count
    /// as invalid JSON, because a file holds a single value.
    /// </summary>
    [Theory]
    [InlineData("{\"name\": \"X\"", "invalid JSON")]
    [InlineData("[{\"name\": \"X\"}]", "top level is an array")]
    [InlineData("\"text\"", "top level is a string")]
    [InlineData("{\"a\":1} {\"b\":2}", "invalid JSON")]
    public void A_broken_template_fails_the_build_naming_the_file(string text, string expected)
    {
        using var content = new ContentFolder();
        content.Write("templates/UI/Fine.json", "{}");
        content.Write("templates/UI/UIWinLevel.json", text);

        var error = Assert.Throws<ContentException>(() => content.Build());

        string problem = Assert.Single(error.Problems);
        Assert.StartsWith("templates/UI/UIWinLevel.json: ", problem);
        Assert.Contains(expected, problem);
        // Fine.json is valid, yet the whole UI folder is missing: one broken template keeps the
        // others from being written.
        Assert.False(Directory.Exists(content.Built("UI")));
    }

    [Fact]
    public void Two_sources_for_one_output_path_fail_the_build()
    {
        using var content = new ContentFolder();
        // Without its "templates/" prefix this lands on settings.json, the path where the settings
        // file itself is shipped.
        content.Write("templates/settings.json", "{}");

        var error = Assert.Throws<ContentException>(() => content.Build());

        Assert.Contains(error.Problems, p => p.StartsWith("templates/settings.json: output 'settings.json' is already produced by settings.json"));
    }
}
