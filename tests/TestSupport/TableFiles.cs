using System.Text;

namespace TestSupport;

/// <summary>
/// Configuration tables as the content build writes them: every character XOR-ed with the table key's character
/// at the same position (the key repeating), stored as UTF-8 at Data/&lt;name&gt; without an extension. Written
/// here apart from the build's own code, so the tests check the reader against something other than the writer.
/// </summary>
public static class TableFiles
{
    /// <summary>Scrambles <paramref name="text"/>; scrambling twice with the same key gives the text back.</summary>
    public static string Scramble(string text, string key) =>
        string.Create(text.Length, (text, key), static (span, state) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = (char)(state.text[i] ^ state.key[i % state.key.Length]);
        });

    /// <summary>Writes table <paramref name="name"/> into the content folder <paramref name="content"/>.</summary>
    public static void Write(string content, string name, string json, string key)
    {
        var path = Path.Combine(content, "Data", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(Scramble(json, key)));
    }
}
