using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Common.GameCore;

/// <summary>
/// A short message in a bubble over everything. It shrinks away 2 seconds after it was shown; a new
/// message restarts the 2 seconds.
/// </summary>
public class Toast : BaseView
{
    public const float ShowSeconds = 2f;
    public const float ShrinkSeconds = 0.1f;

    /// <summary>The bubble ("Content").</summary>
    public RectTransform? Content;

    /// <summary>The label ("Content/lb_message").</summary>
    public Text? lb_message;

    /// <summary>The text shown next.</summary>
    public string? m_message;

    /// <summary>The running shrink-away animation.</summary>
    public Tween? tweener;

    /// <summary>How long the text shown next stays up.</summary>
    public float m_showSeconds = ShowSeconds;

    public override string Path => "Common/UI/Toast";
    public override EViewType ViewType => EViewType.Toast;

    /// <summary>Shows the message with key <paramref name="key"/> in the player's language; an empty key does nothing.</summary>
    public void Open(string? key)
    {
        if (string.IsNullOrEmpty(key)) return;
        m_message = ConfigMgr.Instance.GetMessage(key);
        m_showSeconds = ShowSeconds;
        Open();
    }

    /// <summary>Shows the message with key <paramref name="key"/> with its placeholders filled from <paramref name="args"/>.</summary>
    public void Open(string? key, params object?[] args)
    {
        if (string.IsNullOrEmpty(key)) return;
        m_message = ConfigMgr.Instance.GetMessageFormat(key, args);
        m_showSeconds = ShowSeconds;
        Open();
    }

    /// <summary>Shows <paramref name="msg"/> as given.</summary>
    public void OpenMsg(string? msg)
    {
        m_message = msg;
        m_showSeconds = ShowSeconds;
        Open();
    }

    /// <summary>Shows <paramref name="msg"/> as given for <paramref name="showSeconds"/> before it shrinks away.</summary>
    public void OpenMsg(string? msg, float showSeconds)
    {
        m_message = msg;
        m_showSeconds = showSeconds;
        Open();
    }

    public override void Init()
    {
        Content = Find<RectTransform>("Content");
        lb_message = Find<Text>("Content/lb_message");
        if (lb_message is not null) lb_message.Value = "";
    }

    public override void OnShow()
    {
        string message = m_message ?? "";
        AppFace.Self.iFace.Upload("all_toast_show", message, "", "", "");
        if (lb_message is not null) lb_message.Value = message;
        if (Content is null) return;
        if (lb_message is not null) Content.SetSize(Content.Size.X, lb_message.PreferredHeight);

        // An earlier bubble may still be up or already shrunk away: either way start from full size.
        tweener?.Kill();
        Content.LocalScale = System.Numerics.Vector3.One;
        tweener = Content.ScaleTo(0f, ShrinkSeconds).SetEase(Ease.InQuart).SetDelay(m_showSeconds);
    }

    public override void UpdateData(int code) { }
    public override void OnClose() { }
    public override void OnDestroy()
    {
        tweener?.Kill();
        tweener = null;
    }
}
