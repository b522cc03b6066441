using Engine.Core;
namespace Common.GameCore;

/// <summary>
/// The process-wide bus of numbered notices, each with one payload. Handlers run synchronously, in
/// registration order; an error raised by a handler reaches the sender.
/// </summary>
public sealed class NoticeCenter
{
    static NoticeCenter() => Singletons.Register(() => ResetInstance());

    private static NoticeCenter? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<NoticeCenter?> instanceLocal = new();

    private readonly Dictionary<int, List<Action<int, object?>>> m_NoticeDict = new();

    public static NoticeCenter Instance => instance ??= new NoticeCenter();

    /// <summary>Forgets the singleton and every handler (a new run in tests).</summary>
    public static void ResetInstance() => instance = null;

    private NoticeCenter() { }

    /// <summary>Adds <paramref name="action"/> for <paramref name="type"/>; registering it twice makes it run twice.</summary>
    public void Register(int type, Action<int, object?> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!m_NoticeDict.TryGetValue(type, out var handlers))
        {
            handlers = new List<Action<int, object?>>();
            m_NoticeDict[type] = handlers;
        }
        handlers.Add(action);
    }

    /// <summary>Removes the last registration of <paramref name="action"/> for <paramref name="type"/>.</summary>
    public void Remove(int type, Action<int, object?> action)
    {
        if (action is null || !m_NoticeDict.TryGetValue(type, out var handlers)) return;
        int last = handlers.LastIndexOf(action);
        if (last >= 0) handlers.RemoveAt(last);
        if (handlers.Count == 0) m_NoticeDict.Remove(type);
    }

    public void SentNotification(int type, object? notice = null)
    {
        if (!m_NoticeDict.TryGetValue(type, out var handlers)) return;
        // Handlers may register or remove handlers; this notice goes to the ones registered now.
        foreach (var handler in handlers.ToArray()) handler(type, notice);
    }
}
