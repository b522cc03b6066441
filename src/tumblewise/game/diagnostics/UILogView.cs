using System.Globalization;
using System.Text;
using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.UI;

namespace Tumblewise.UI;

/// <summary>
/// The in-game log viewer: the lines the game kept (<see cref="LogHistory.Shared"/>), newest last,
/// filtered by channel and by lowest level, scrolling, and copied to the clipboard on request. The
/// host switches it on (OrrinLog with a positive value); development runs open it with F10.
/// </summary>
public sealed class UILogView : BaseView
{
    private static readonly LogLevel[] Levels = [LogLevel.Debug, LogLevel.Info, LogLevel.Warning, LogLevel.Error];

    public RecyclingVerticalList? list;
    public Text? channelText;
    public Text? levelText;
    public Text? countText;

    /// <summary>The channel shown; null shows every channel.</summary>
    public string? channel;

    public LogLevel minimum = LogLevel.Debug;

    /// <summary>The lines shown, oldest first.</summary>
    public List<LogEntry> shown = new();

    /// <summary>Where the lines come from; the game's history unless a test gives its own.</summary>
    public LogHistory history = LogHistory.Shared;

    private long _seen = -1;

    public override string Path => "UI/UILogView";
    public override EViewType ViewType => EViewType.Other;
    public override bool NeedUpdate => true;
    public override int order => 20;

    public override void Init()
    {
        list = Find<RecyclingVerticalList>("Panel/List");
        channelText = Find<Text>("Panel/ChannelBt/Text");
        levelText = Find<Text>("Panel/LevelBt/Text");
        countText = Find<Text>("Panel/Count");
        if (list is not null) list.BindItem = BindRow;
        Find<UIButton>("Panel/ChannelBt")?.OnClick(_ => NextChannel());
        Find<UIButton>("Panel/LevelBt")?.OnClick(_ => NextLevel());
        Find<UIButton>("Panel/CopyBt")?.OnClick(_ => Copy());
        Find<UIButton>("Panel/CloseBt")?.OnClick(_ => Close());
    }

    public override void OnShow() => Reload(toEnd: true);

    public override void OnLanguage() => ShowFilters();

    /// <summary>New lines arrive while the viewer is open; it follows them when it was showing the newest.</summary>
    public override void Update()
    {
        if (!HasNode || !gameObject!.ActiveInHierarchy || history.Written == _seen) return;
        bool atEnd = list is null || shown.Count == 0 || list.LastVisibleIndex >= shown.Count - 1;
        Reload(atEnd);
    }

    public void NextChannel()
    {
        var channels = history.Channels;
        int at = channel is null ? -1 : IndexOf(channels, channel);
        channel = at + 1 < channels.Count ? channels[at + 1] : null;
        Reload(toEnd: true);
    }

    public void NextLevel()
    {
        int at = Array.IndexOf(Levels, minimum);
        minimum = Levels[(at + 1) % Levels.Length];
        Reload(toEnd: true);
    }

    /// <summary>Puts the lines shown on the clipboard, one per line.</summary>
    public void Copy()
    {
        var text = new StringBuilder();
        foreach (var e in shown) text.Append(Format(e)).Append('\n');
        Clipboard.SetText(text.ToString());
        UIMgr.GetView<Toast>().OpenMsg(ConfigMgr.Instance.GetMessageFormat("log_copied", shown.Count));
    }

    public static string Format(LogEntry e) =>
        string.Format(CultureInfo.InvariantCulture, "{0:HH:mm:ss.fff} {1} [{2}] {3}", e.Time, LevelName(e.Level), e.Channel, e.Message);

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DBG",
        LogLevel.Info => "INF",
        LogLevel.Warning => "WRN",
        _ => "ERR",
    };

    private static string LevelKey(LogLevel level) => level switch
    {
        LogLevel.Debug => "log_level_debug",
        LogLevel.Info => "log_level_info",
        LogLevel.Warning => "log_level_warning",
        _ => "log_level_error",
    };

    private static int IndexOf(IReadOnlyList<string> list, string item)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == item) return i;
        return -1;
    }

    private void Reload(bool toEnd)
    {
        _seen = history.Written;
        shown = history.Lines(minimum, channel);
        ShowFilters();
        if (list is null) return;
        list.ItemCount = shown.Count;
        if (toEnd && shown.Count > 0) list.ScrollToIndex(shown.Count - 1);
    }

    private void ShowFilters()
    {
        var words = LanguageMgr.Instance;
        if (channelText is not null) channelText.Value = channel ?? words.GetWord("log_all_channels");
        if (levelText is not null) levelText.Value = words.GetWord(LevelKey(minimum));
        if (countText is not null) countText.Value = shown.Count.ToString(CultureInfo.InvariantCulture);
    }

    private void BindRow(int index, GameObject row)
    {
        if (index < 0 || index >= shown.Count || row.GetComponent<Text>() is not { } t) return;
        var e = shown[index];
        // One screen line per entry: a stack trace shows its first line here and in full when copied.
        string first = e.Message;
        int cut = first.IndexOf('\n');
        if (cut >= 0) first = first[..cut] + " …";
        t.Value = string.Format(CultureInfo.InvariantCulture, "{0:HH:mm:ss} [{1}] {2}", e.Time, e.Channel, first);
        t.Color = e.Level switch
        {
            LogLevel.Error => new Engine.Core.Color(1f, 0.45f, 0.45f),
            LogLevel.Warning => new Engine.Core.Color(1f, 0.82f, 0.4f),
            LogLevel.Debug => new Engine.Core.Color(0.6f, 0.65f, 0.75f),
            _ => new Engine.Core.Color(0.92f, 0.94f, 0.98f),
        };
    }

    public override void UpdateData(int code) { }
    public override void OnClose() { }
    public override void OnDestroy() { }
}
