using System.Numerics;
using System.Text.Json;
using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;

namespace Tumblewise;

/// <summary>
/// A start-up that cannot go on: logged once, told to whoever hosts the game (a headless run ends
/// with it), and shown to the player as a full screen in the device language. Its texts come from a
/// plain copy of the message rows beside the tables, because a damaged table or a wrong table key is
/// among what it reports.
/// </summary>
public static class StartupFailure
{
    static StartupFailure() => Singletons.Register(() => Reset());

    private const string Channel = "Startup";

    /// <summary>Where the content build puts the start-up message rows, unscrambled.</summary>
    public const string MessagesResource = "Common/StartupMessages";

    /// <summary>What stopped the start-up this run, or null.</summary>
    public static string? Problem { get => s_problem.Value; private set => s_problem.Value = value; }
    private static readonly WorldLocal<string?> s_problem = new();

    /// <summary>Told once, with the one-line problem.</summary>
    public static event Action<string>? Reported { add => ReportedLocal.Value += value; remove => ReportedLocal.Value -= value; }
    private static readonly WorldLocal<Action<string>?> ReportedLocal = new();

    /// <summary>Forgets the problem and the listeners (a new run in tests).</summary>
    public static void Reset()
    {
        Problem = null;
        ReportedLocal.Value = null;
    }

    public static void Report(string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(problem);
        if (Problem is not null) return;
        Problem = problem;
        Log.Error(Channel, "the game cannot start: " + problem);
        Show(problem);
        ReportedLocal.Value?.Invoke(problem);
    }

    private static void Show(string problem)
    {
        var language = DeviceLanguage.Current;
        var texts = LoadTexts();
        string Text(string key, string fallback) =>
            texts.TryGetValue(key, out var row) && row.GetText(language) is { Length: > 0 } t ? t : fallback;

        var root = new GameObject("StartupFailure", rect: true);
        GameObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 32000;
        canvas.OverrideSorting = true;

        var backdrop = Rect("Backdrop", root.Transform, Vector2.Zero, Vector2.Zero);
        backdrop.Stretch();
        var image = backdrop.GameObject.AddComponent<Image>();
        image.Color = new Color(0.10f, 0.12f, 0.20f, 1f);

        Label("Title", root.Transform, new Vector2(0, 260), new Vector2(900, 160),
            Text("startup_error_title", "The game cannot start"), 64, new Color(1f, 1f, 1f, 1f), bold: true);
        Label("Description", root.Transform, new Vector2(0, 20), new Vector2(900, 300),
            Text("startup_error_des", "Some of the game's files are missing or damaged. Rebuild the game with ./tumblewise or install it again."),
            42, new Color(0.85f, 0.88f, 0.96f, 1f));
        string detail = Text("startup_error_detail", "What is wrong: {0}");
        try { detail = string.Format(System.Globalization.CultureInfo.CurrentCulture, detail, problem); }
        catch (FormatException) { detail = problem; }
        Label("Detail", root.Transform, new Vector2(0, -260), new Vector2(900, 260), detail, 32, new Color(0.62f, 0.68f, 0.82f, 1f));
    }

    /// <summary>The start-up rows by key; none when even these cannot be read.</summary>
    private static Dictionary<string, MessageCfg> LoadTexts()
    {
        var rows = new Dictionary<string, MessageCfg>(StringComparer.Ordinal);
        try
        {
            // Read from the folder itself: the resource loader would log a missing file once more.
            if (Engine.Resources.Resources.Store.Root is not { } root) return rows;
            var path = Path.Combine(root, MessagesResource.Replace('/', Path.DirectorySeparatorChar) + ".json");
            if (!File.Exists(path)) return rows;
            var text = File.ReadAllText(path);
            var list = JsonSerializer.Deserialize<MessageCfg[]>(text, new JsonSerializerOptions { IncludeFields = true });
            foreach (var row in list ?? Array.Empty<MessageCfg>())
                if (row?.key is { Length: > 0 } key) rows.TryAdd(key, row);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning(Channel, $"the start-up texts cannot be read either ({e.Message})");
        }
        return rows;
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size) =>
        RectTransform.CreateCentered(name, parent, position, size);

    private static void Label(string name, Transform parent, Vector2 position, Vector2 size, string value, int fontSize, Color color, bool bold = false)
    {
        var text = Rect(name, parent, position, size).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.RaycastTarget = false;
    }
}
