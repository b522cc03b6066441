using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tumblewise.Tests;

/// <summary>
/// Every text the game asks for exists in every language it shows: the keys the screens use, the
/// keys written in code and the keys set on template components, in the message table, the
/// language table and the puzzle-prize table, with the same placeholders in each language.
/// </summary>
public sealed partial class SpineTextCoverageTests
{
    // The columns each table shows: English, simplified and traditional Chinese, German, French,
    // Spanish, Portuguese, Japanese, Russian, Thai.
    private static readonly string[] MessageColumns = ["message", "cn_sc", "cn_tr", "de", "fr", "es", "pt", "jp", "ru", "th"];
    private static readonly string[] LanguageColumns = ["en", "cn_sc", "cn_tr", "de", "fr", "es", "pt", "jp", "ru", "th"];

    /// <summary>The message keys of every screen, with the number of arguments each is formatted with.</summary>
    private static readonly Dictionary<string, int> ScreenMessages = new()
    {
        ["enter_account"] = 0,
        ["wait_loading"] = 1,
        ["wait_moment"] = 0,
        ["rate_thanks"] = 0,
        ["btn_level"] = 0,
        ["Cash_not_enough"] = 0,
        ["task_des_main"] = 2,
        ["lucky_reward_des"] = 2,
        ["time_cost"] = 1,
        ["no_think"] = 0,
        ["Continue"] = 0,
        ["Tap_chest"] = 0,
        ["agree"] = 0,
        ["accumulating"] = 0,
        ["readycashout"] = 0,
        ["cash_out"] = 0,
        ["approval_need"] = 0,
        ["processing"] = 0,
        ["task_des"] = 2,
        ["line_up"] = 1,
        ["enter_filled"] = 0,
        ["enter_submit"] = 0,
        ["ok"] = 0,
        ["instructions"] = 0,
        ["instruction_des"] = 0,
        ["save_failed"] = 1,
        ["save_failed_disk_full"] = 0,
        ["save_failed_read_only"] = 0,
        ["save_failed_quota"] = 0,
        ["save_failed_denied"] = 0,
        ["save_failed_other"] = 0,
    };

    /// <summary>The rank list's band texts, the rank panel's title, the player's own name and the get-more caption.</summary>
    private static readonly int[] ScreenLanguageIds = [1, 2, 3, 4, 5, 6, 7, 8, 9, 11001, 11002, 20003];

    /// <summary>The prize board's spin, refresh, collect, claim and decline captions.</summary>
    private static readonly int[] ScreenPuzzleKeys = [1, 2, 3, 4, 5];

    private static Dictionary<string, JsonElement> Rows(string table, string keyName)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(SpineFixture.SourceTables, table + ".json")));
        var rows = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var row in doc.RootElement.EnumerateArray())
            rows.TryAdd(row.GetProperty(keyName).ToString(), row.Clone());
        return rows;
    }

    private static IEnumerable<string> Missing(Dictionary<string, JsonElement> rows, IEnumerable<string> keys, string[] columns, string table)
    {
        foreach (var key in keys.Distinct())
        {
            if (!rows.TryGetValue(key, out var row))
            {
                yield return $"{table} has no row {key}";
                continue;
            }
            foreach (var column in columns)
            {
                if (!row.TryGetProperty(column, out var text) || text.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(text.GetString()))
                    yield return $"{table} {key} has no {column} text";
            }
        }
    }

    [GeneratedRegex(@"(?:GetMessage|GetMessageFormat|GetWord|GetMessageCfg|GetLanguageMessage)\(\s*""([^""]+)""|Toast>\(\)\.Open\(\s*""([^""]+)""|SetDisabled\(\s*""([^""]+)""|msg_key\s*=\s*""([^""]+)""")]
    private static partial Regex MessageUse();

    // A developer scene may bring its own message rows (as JSON in its source); those keys need no table row.
    [GeneratedRegex(@"\{\s*""key""\s*:\s*""([^""]+)""")]
    private static partial Regex MessageRowInCode();

    [GeneratedRegex(@"LanguageMgr\.Instance\.(?:GetWord|GetMessage)\(\s*(\d+)\s*\)")]
    private static partial Regex LanguageUse();

    [GeneratedRegex(@"PuzzleUtils\.GetMessage\(\s*(\d+)\s*\)")]
    private static partial Regex PuzzleUse();

    [GeneratedRegex(@"\{(\d+)(?:[,:][^{}]*)?\}")]
    private static partial Regex Placeholder();

    private static IEnumerable<string> SourceFiles() =>
        Directory.EnumerateFiles(Path.Combine(SpineFixture.RepositoryRoot, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Split(Path.DirectorySeparatorChar).Any(d => d is "bin" or "obj"));

    private static (HashSet<string> Messages, HashSet<string> Languages, HashSet<string> Puzzles) CodeKeys()
    {
        var messages = new HashSet<string>(StringComparer.Ordinal);
        var ownRows = new HashSet<string>(StringComparer.Ordinal);
        var languages = new HashSet<string>();
        var puzzles = new HashSet<string>();
        foreach (var file in SourceFiles())
        {
            string text = File.ReadAllText(file);
            foreach (Match m in MessageUse().Matches(text))
                messages.Add(m.Groups.Values.Skip(1).First(g => g.Success).Value);
            foreach (Match m in MessageRowInCode().Matches(text)) ownRows.Add(m.Groups[1].Value);
            foreach (Match m in LanguageUse().Matches(text)) languages.Add(m.Groups[1].Value);
            foreach (Match m in PuzzleUse().Matches(text)) puzzles.Add(m.Groups[1].Value);
        }
        messages.ExceptWith(ownRows);
        return (messages, languages, puzzles);
    }

    /// <summary>Keys set on the language components and buttons of every template.</summary>
    private static (HashSet<string> Messages, HashSet<string> Languages) TemplateKeys()
    {
        var messages = new HashSet<string>(StringComparer.Ordinal);
        var languages = new HashSet<string>();
        void Walk(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in e.EnumerateArray()) Walk(item);
                return;
            }
            if (e.ValueKind != JsonValueKind.Object) return;
            if (e.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String)
            {
                string name = type.GetString()!.Split('.')[^1];
                string? Member(string member) => e.EnumerateObject()
                    .Where(p => p.Name.Equals(member, StringComparison.OrdinalIgnoreCase)).Select(p => p.Value.ToString()).FirstOrDefault();
                if (name == "LanguageMesText" && Member("key") is { Length: > 0 } k) messages.Add(k);
                if (name == "LanguageText" && Member("key") is { Length: > 0 } id) languages.Add(id);
                if (name == "UIButton" && Member("msg_key") is { Length: > 0 } b) messages.Add(b);
            }
            foreach (var p in e.EnumerateObject()) Walk(p.Value);
        }
        foreach (var file in Directory.EnumerateFiles(Path.Combine(SpineFixture.RepositoryRoot, "content", "templates"), "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            Walk(doc.RootElement);
        }
        return (messages, languages);
    }

    [Fact]
    public void Every_key_the_screens_code_and_templates_use_has_a_text_in_every_language()
    {
        var code = CodeKeys();
        var templates = TemplateKeys();
        // The scan itself must see the uses it is meant to see.
        Assert.Contains("wait_moment", code.Messages);
        Assert.Contains("rate_thanks", code.Messages);

        var puzzleRows = Rows("PuzzleCfg", "key").Values.ToList();
        var puzzleKeys = ScreenPuzzleKeys.Select(k => k.ToString(CultureInfo.InvariantCulture))
            .Concat(puzzleRows.SelectMany(r => new[] { r.GetProperty("title").ToString(), r.GetProperty("name").ToString() }))
            .Concat(code.Puzzles);

        var missing = Missing(Rows("MessageCfg", "key"), ScreenMessages.Keys.Concat(code.Messages).Concat(templates.Messages), MessageColumns, "MessageCfg")
            .Concat(Missing(Rows("LanguageCfg", "id"), ScreenLanguageIds.Select(i => i.ToString(CultureInfo.InvariantCulture)).Concat(code.Languages).Concat(templates.Languages), LanguageColumns, "LanguageCfg"))
            .Concat(Missing(Rows("PuzzleMessageCfg", "key"), puzzleKeys, MessageColumns, "PuzzleMessageCfg"))
            .ToList();

        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void Every_language_keeps_the_placeholders_of_the_english_text_and_formats_cleanly()
    {
        var problems = new List<string>();
        foreach (var (key, row) in Rows("MessageCfg", "key"))
        {
            string english = row.GetProperty("message").GetString()!;
            var expected = Placeholder().Matches(english).Select(m => m.Value).Order().ToList();
            int arguments = ScreenMessages.TryGetValue(key, out int n) ? n : expected.Select(p => Placeholder().Match(p).Groups[1].Value).Distinct().Count();
            var args = Enumerable.Range(0, arguments).Select(i => (object)("arg" + i)).ToArray();
            foreach (var column in MessageColumns.Append("ko"))
            {
                string text = row.GetProperty(column).GetString() ?? "";
                var found = Placeholder().Matches(text).Select(m => m.Value).Order().ToList();
                if (!found.SequenceEqual(expected)) problems.Add($"{key}.{column}: placeholders {string.Join(" ", found)}, English has {string.Join(" ", expected)}");
                try
                {
                    string formatted = string.Format(CultureInfo.InvariantCulture, text, args);
                    if (formatted.Contains('{') || formatted.Contains('}')) problems.Add($"{key}.{column}: a brace is left after formatting");
                }
                catch (FormatException e)
                {
                    problems.Add($"{key}.{column}: does not format with {arguments} argument(s): {e.Message}");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_texts_are_translations_not_copies_of_the_english()
    {
        // Words that read the same in a language (OK, Level, Shop in German) are fine; a pasted English column is not.
        var rows = Rows("MessageCfg", "key");
        foreach (var column in MessageColumns.Skip(1))
        {
            var copies = rows.Where(r => r.Value.GetProperty(column).GetString() == r.Value.GetProperty("message").GetString()).Select(r => r.Key).ToList();
            Assert.True(copies.Count * 10 <= rows.Count, $"{column}: {copies.Count} texts are the English ones: {string.Join(", ", copies)}");
        }
    }
}
