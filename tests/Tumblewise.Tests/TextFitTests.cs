using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Common.GameCore;
using Engine.Core;
using Engine.Raylib;
using Engine.UI;
using Tumblewise.Desktop;
using Tumblewise.UI;
using Xunit.Abstractions;
using Text = Engine.UI.Text;

namespace Tumblewise.Tests;

/// <summary>
/// Every message row, in every language, fits the label that shows it: no word cut in the middle,
/// nothing wider or taller than the label's box. The labels are found where the player sees them:
/// each gallery opens its view over a running level (English), every visible label whose text is a
/// row (or holds one, formatted or inside other text) is that row's widget, and the row's text in
/// each of the ten languages is then laid out in that widget with the real text engine, at the size
/// its best fit picks, with the arguments the gallery formatted it with.
/// </summary>
[Collection("World")]
public sealed partial class TextFitTests(ITestOutputHelper output)
{
    private static readonly string[] Languages = ["en", "zh-Hans", "zh-Hant", "de", "fr", "es", "pt", "ja", "ru", "th"];

    // Per table: the column of each language, in the order of Languages.
    private static readonly (string Table, string Key, string[] Columns)[] Tables =
    [
        ("MessageCfg", "key", ["message", "cn_sc", "cn_tr", "de", "fr", "es", "pt", "jp", "ru", "th"]),
        ("LanguageCfg", "id", ["en", "cn_sc", "cn_tr", "de", "fr", "es", "pt", "jp", "ru", "th"]),
        ("PuzzleMessageCfg", "key", ["message", "cn_sc", "cn_tr", "de", "fr", "es", "pt", "jp", "ru", "th"]),
    ];

    /// <summary>
    /// Rows no gallery or moment shows in a label yet: the start-up failure screen, the host's
    /// full-screen advert, 3D text, and later moments of a view.
    /// The list is closed: a row outside it that no gallery shows fails the test, so a new row
    /// comes with a gallery that shows it.
    /// </summary>
    private static readonly HashSet<string> NotReachedByAGallery =
    [
        // The start-up failure screen, drawn before any view from its own copy of the rows.
        "MessageCfg/startup_error_title", "MessageCfg/startup_error_des", "MessageCfg/startup_error_detail",
        // The desktop host's full-screen advert and the end of a rewarded video.
        "MessageCfg/ad_reward_earned", "MessageCfg/ad_advertisement", "MessageCfg/ad_headline", "MessageCfg/ad_sub", "MessageCfg/ad_play_now",
        // The first level's turn hint and a lost level's cue are 3D text over the maze, not labels.
        "MessageCfg/hint_turn", "MessageCfg/fail_cue",
        // The toast that progress cannot be saved: one sentence with its reason, composed as it shows
        // (laid out by the test after this one).
        "MessageCfg/save_failed", "MessageCfg/save_failed_disk_full", "MessageCfg/save_failed_read_only",
        "MessageCfg/save_failed_quota", "MessageCfg/save_failed_denied", "MessageCfg/save_failed_other",
        // Rows no screen uses.
        "MessageCfg/btn_next", "MessageCfg/level_complete",
    ];

    /// <summary>The smallest font size (canvas units) a label may shrink to: 9 pixels on the 540-pixel-wide window.</summary>
    private const int ReadableSize = 18;

    /// <summary>The label that shows the rows made of an amount only: the rank list's band of each player.</summary>
    private const string AmountRowLabel = "/RankItem/OwnLb";

    private sealed record Row(string Id, string[] Texts);

    private sealed record Use(Row Row, string Gallery, string Widget, Text Label, string Prefix, string Suffix, object[] Args);

    private static List<Row> AllRows()
    {
        var rows = new List<Row>();
        foreach (var (table, key, columns) in Tables)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(SpineFixture.SourceTables, table + ".json")));
            foreach (var row in doc.RootElement.EnumerateArray())
                rows.Add(new Row(table + "/" + row.GetProperty(key), [.. columns.Select(c => row.GetProperty(c).GetString() ?? "")]));
        }
        return rows;
    }

    [GeneratedRegex(@"\{(\d+)(?:[,:][^{}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>The English text as a pattern: placeholders capture their argument; a match starts and ends at a word's edge.</summary>
    private static Regex PatternOf(string english)
    {
        var parts = Placeholder().Split(english);
        var pattern = new System.Text.StringBuilder(@"(?<![\p{L}\p{N}])");
        for (int i = 0; i < parts.Length; i++)
            pattern.Append(i % 2 == 0 ? Regex.Escape(parts[i]) : $"(?<a{parts[i]}>.*?)");
        pattern.Append(@"(?![\p{L}\p{N}])");
        return new Regex(pattern.ToString(), RegexOptions.CultureInvariant);
    }

    [Fact]
    public void Every_message_row_in_every_language_fits_the_labels_that_show_it()
    {
        var previous = TextMeasure.Measurer;
        var measurer = new RaylibTextMeasurer();
        TextMeasure.Measurer = measurer;
        try
        {
            var rows = AllRows();
            var patterns = rows.Where(r => r.Texts[0].Trim().Length > 0).Select(r => (Row: r, Pattern: PatternOf(r.Texts[0]))).ToList();
            var seen = new HashSet<string>();
            var problems = new List<string>();
            int checkedLayouts = 0;
            var scenes = GalleryApps.Names.Where(Shows).Select(g => (Name: g, Make: (Func<IDesktopApp>)(() => GalleryApps.Find(g)!))).Concat(Moments);
            foreach (var (gallery, make) in scenes)
            {
                using var w = new GameWorld();
                DesktopHost.Install(w.World, new DesktopHostOptions { Ads = DesktopAdsMode.Show, VideoSeconds = 30f });
                var app = make();
                app.Start(w.World, CommandLine.Parse([]));
                Assert.True(w.Until(() => Opened(app) && LabelsApplied(w.World)), $"{gallery}: the view did not open");
                foreach (var use in Uses(w.World, gallery, patterns).SelectMany(u => Family(u, rows)))
                {
                    seen.Add(use.Row.Id);
                    for (int l = 0; l < Languages.Length; l++)
                    {
                        string text = use.Prefix + Format(use.Row.Texts[l], use.Args) + use.Suffix;
                        if (Misfit(use.Label, text, measurer) is { } why)
                            problems.Add($"{use.Row.Id} [{Languages[l]}] in {gallery}:{use.Widget}: {why}: \"{text}\"");
                        checkedLayouts++;
                    }
                }
            }
            var unseen = rows.Select(r => r.Id).Where(id => !seen.Contains(id) && !NotReachedByAGallery.Contains(id)).ToList();
            output.WriteLine($"{checkedLayouts} layouts checked, {seen.Count} of {rows.Count} rows found in labels");
            Assert.True(problems.Count == 0, $"{problems.Count} labels do not fit:\n" + string.Join("\n", problems));
            Assert.True(unseen.Count == 0, "rows no gallery shows in a label: " + string.Join(", ", unseen));
            var reached = NotReachedByAGallery.Where(seen.Contains).ToList();
            Assert.True(reached.Count == 0, "rows listed as not reached that a gallery now shows: " + string.Join(", ", reached));
        }
        finally
        {
            TextMeasure.Measurer = previous;
        }
    }

    /// <summary>
    /// The toast that progress cannot be saved is a sentence with its reason put in, composed as it
    /// shows: every reason in every language, in the toast.
    /// </summary>
    [Fact]
    public void The_save_failure_toast_fits_with_every_reason_in_every_language()
    {
        var previous = TextMeasure.Measurer;
        var measurer = new RaylibTextMeasurer();
        TextMeasure.Measurer = measurer;
        try
        {
            var rows = AllRows().ToDictionary(r => r.Id);
            using var w = new GameWorld();
            var app = Moments[0].Make();
            app.Start(w.World, CommandLine.Parse([]));
            Assert.True(w.Until(() => Opened(app) && LabelsApplied(w.World)), "the toast did not open");
            var label = UIMgr.GetView<Toast>().lb_message ?? throw new InvalidOperationException("the toast has no label");
            var problems = new List<string>();
            foreach (var kind in Enum.GetValues<Engine.Storage.SaveProblemKind>())
            {
                var reason = rows["MessageCfg/" + SaveProblemNotice.ReasonKey(kind)];
                for (int l = 0; l < Languages.Length; l++)
                {
                    string text = Format(rows["MessageCfg/save_failed"].Texts[l], [reason.Texts[l]]);
                    if (Misfit(label, text, measurer) is { } why) problems.Add($"{kind} [{Languages[l]}]: {why}: \"{text}\"");
                }
            }
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally
        {
            TextMeasure.Measurer = previous;
        }
    }

    // Galleries of views and of the host's overlays; the benches and skin previews show no message rows of their own.
    private static bool Shows(string gallery) =>
        GalleryApps.Find(gallery) is ViewGalleryApp or HostGalleryApp && gallery is not ("render-bench" or "heap") && !gallery.StartsWith("skins-", StringComparison.Ordinal);

    private static bool Opened(IDesktopApp app) => app switch
    {
        ViewGalleryApp v => v.Opened,
        HostGalleryApp h => h.Opened,
        _ => true,
    };

    /// <summary>Moments no gallery stops at: a toast over the level, the loading view.</summary>
    private static readonly (string Name, Func<IDesktopApp> Make)[] Moments =
    [
        ("toast", () => new ViewGalleryApp((_, _) => Face.AppFaceMgr.Assemble(), _ => UIMgr.GetView<Toast>().Open("Cash_not_enough"))),
        ("loading", () => new ViewGalleryApp((_, _) => Face.AppFaceMgr.Assemble(), _ => UIMgr.GetView<UILoading>().Open())),
    ];

    /// <summary>
    /// A label that shows one of a family of rows (a prize's name, a skin's name, a rank band, a log
    /// level) shows any of them, as the data or the random draw decides: each is laid out in it.
    /// </summary>
    private static IEnumerable<Use> Family(Use use, List<Row> rows)
    {
        string? family = FamilyOf(use.Row.Id);
        // Any message can be a toast; elsewhere those rows are labels of their own.
        if (family == "toasts" && !IsToastLabel(use.Label)) family = null;
        if (family is null) return [use];
        return rows.Where(r => FamilyOf(r.Id) == family).Select(r => use with { Row = r, Args = [.. Placeholder().Matches(r.Texts[0]).Select(_ => (object)"12")] });
    }

    private static readonly HashSet<string> PrizeNames = PrizeColumn("name");
    private static readonly HashSet<string> PrizeTypes = PrizeColumn("title");

    private static HashSet<string> PrizeColumn(string column)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(SpineFixture.SourceTables, "PuzzleCfg.json")));
        return [.. doc.RootElement.EnumerateArray().Select(r => "PuzzleMessageCfg/" + r.GetProperty(column))];
    }

    private static string? FamilyOf(string id) =>
        PrizeNames.Contains(id) ? "prize names"
            : PrizeTypes.Contains(id) ? "prize types"
            : id.StartsWith("MessageCfg/skin_", StringComparison.Ordinal) ? "skin names"
            : id.StartsWith("MessageCfg/log_level_", StringComparison.Ordinal) ? "log levels"
            : id is "MessageCfg/Cash_not_enough" or "MessageCfg/rate_thanks" or "MessageCfg/dev_not_number" or "MessageCfg/log_copied"
                or "MessageCfg/no_task_free" or "MessageCfg/wait_moment" or "MessageCfg/crash_last_run" ? "toasts"
            : id is "MessageCfg/Continue" or "MessageCfg/Tap_chest" ? "chest captions"
            : id is "LanguageCfg/1" or "LanguageCfg/2" or "LanguageCfg/3" or "LanguageCfg/4" or "LanguageCfg/5" or "LanguageCfg/6"
                or "LanguageCfg/7" or "LanguageCfg/8" or "LanguageCfg/9" ? "rank bands"
            : null;

    private static bool IsToastLabel(Text label) => ReferenceEquals(UIMgr.GetView<Toast>().lb_message, label);

    private static bool LabelsApplied(World world) =>
        world.Scenes.AllRoots().SelectMany(r => r.GetComponentsInChildren<LanguageMesText>()).All(t => t.content.Length > 0);

    private static string Format(string text, object[] args) =>
        args.Length == 0 ? text : string.Format(CultureInfo.InvariantCulture, text, args);

    /// <summary>
    /// Each label whose text holds a row (a label the view has filled but keeps hidden until its
    /// moment counts too): the longest row it holds, with the text around it and the arguments.
    /// </summary>
    private static IEnumerable<Use> Uses(World world, string gallery, List<(Row Row, Regex Pattern)> patterns)
    {
        foreach (var label in world.Scenes.AllRoots().SelectMany(r => r.GetComponentsInChildren<Text>(includeInactive: true)))
        {
            if (!label.Enabled || string.IsNullOrWhiteSpace(label.Value)) continue;
            string value = label.Value;
            // Rows with the same English text ("Claim" in two tables) are each what the label may show.
            var best = new List<Use>();
            int bestLength = 0;
            foreach (var (row, pattern) in patterns)
            {
                // A row that is only an amount ("$0", a rank band) reads like any price: it counts only where it is shown.
                if (!row.Texts[0].Any(char.IsLetter) && !label.Transform.GetPath().EndsWith(AmountRowLabel, StringComparison.Ordinal)) continue;
                var m = pattern.Match(value);
                if (!m.Success || m.Length < bestLength) continue;
                if (m.Length > bestLength) best.Clear();
                int count = Placeholder().Matches(row.Texts[0]).Select(p => int.Parse(p.Groups[1].Value, CultureInfo.InvariantCulture)).DefaultIfEmpty(-1).Max() + 1;
                var args = Enumerable.Range(0, count).Select(i => (object)(m.Groups["a" + i.ToString(CultureInfo.InvariantCulture)].Value)).ToArray();
                best.Add(new Use(row, gallery, label.Transform.GetPath(), label, value[..m.Index], value[(m.Index + m.Length)..], args));
                bestLength = m.Length;
            }
            foreach (var use in best) yield return use;
        }
        // Hidden labels not filled yet carry their row's key.
        var byId = patterns.ToDictionary(p => p.Row.Id, p => p.Row);
        foreach (var label in world.Scenes.AllRoots().SelectMany(r => r.GetComponentsInChildren<Text>(includeInactive: true)))
        {
            if (!string.IsNullOrWhiteSpace(label.Value)) continue;
            string? id = label.GameObject.GetComponent<LanguageMesText>() is { key.Length: > 0 } mes ? "MessageCfg/" + mes.key
                : label.GameObject.GetComponent<LanguageText>() is { key: > 0 } lang ? "LanguageCfg/" + lang.key.ToString(CultureInfo.InvariantCulture)
                : null;
            if (id is not null && byId.TryGetValue(id, out var row) && !Placeholder().IsMatch(row.Texts[0]))
                yield return new Use(row, gallery, label.Transform.GetPath(), label, "", "", []);
        }
    }

    /// <summary>Why <paramref name="text"/> does not fit <paramref name="label"/>, or null when it does.</summary>
    private static string? Misfit(Text label, string text, RaylibTextMeasurer measurer)
    {
        string before = label.Value;
        try
        {
            // A toast sizes its bubble to its message as it opens; other labels keep their boxes.
            if (IsToastLabel(label)) UIMgr.GetView<Toast>().OpenMsg(text);
            else label.Value = text;
            var box = label.RectTransform.Size;
            var style = label.Style;
            bool wrap = label.HorizontalOverflow == HorizontalWrapMode.Wrap;
            var size = measurer.Measure(text, style, wrap ? box.X : float.PositiveInfinity);
            const float slack = 0.5f;
            // A box that grows with its text (a size fitter) bounds nothing in that direction.
            var fitter = label.GameObject.GetComponent<ContentSizeFitter>();
            bool growsWide = fitter?.HorizontalFit == FitMode.PreferredSize, growsHigh = fitter?.VerticalFit == FitMode.PreferredSize;
            if (wrap && measurer.CutsWord(text, style, box.X)) return $"a word is cut at size {style.FontSize}";
            if (!growsWide && size.X > box.X + slack) return $"{size.X:0} wide in a box {box.X:0} wide at size {style.FontSize}";
            if (!growsHigh && size.Y > box.Y + slack) return $"{size.Y:0} high in a box {box.Y:0} high at size {style.FontSize}";
            // Shrinking to fit stops where the text is still readable on a phone.
            if (style.FontSize < Math.Min(ReadableSize, label.FontSize)) return $"shrunk to size {style.FontSize}, below {ReadableSize}";
            return null;
        }
        finally
        {
            label.Value = before;
        }
    }
}
