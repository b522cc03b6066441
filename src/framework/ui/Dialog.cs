using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Common.GameCore;

/// <summary>
/// A modal dialog: the view manager puts a dimming mask under its frame and a touch blocker over it.
/// It pops in (scale 0 → 1.1 → 1) and out (1.1 → 0); a dialog that replaces another waits 0.5 s
/// longer, so the one it replaced has closed first. While it closes the blocker swallows touches and
/// the back key is ignored.
/// </summary>
public abstract class Dialog : BaseView
{
    /// <summary>Extra pause before the pop-in, in seconds.</summary>
    public const float ReplaceDelay = 0.5f;

    /// <summary>The dialog's frame (child 1 of the display node, between the mask and the blocker).</summary>
    public GameObject? m_Frame;

    /// <summary>The touch blocker (child 2), scaled to zero while the dialog is open.</summary>
    public GameObject? m_Blank;

    public override EViewType ViewType => EViewType.Dialog;

    public virtual float OpenDelay => 0f;
    public virtual bool ApplyDefaultAni => true;

    public virtual void AfterOpenTween() { }

    /// <summary>Runs when the pop-out is over: the plain close (deactivate, tell the manager, OnClose).</summary>
    public virtual void AfterClose() => base.Close();

    public virtual void CloseImmediately() => base.Close();

    public override void Show()
    {
        if (!ActivateOnTop()) return;
        var replaced = UIMgr.Instance.ShowView(this);

        TakeParts();
        if (m_Blank is not null) m_Blank.Transform.LocalScale = Vector3.Zero;

        bool animated = ApplyDefaultAni && m_Frame is not null;
        if (animated)
        {
            var frame = m_Frame!.Transform;
            // A pop-out still running would close the dialog again when it ends.
            Tweens.Kill(frame);
            frame.LocalScale = new Vector3(0.001f);
            if (ReferenceEquals(replaced, this)) OnClose();
            float delay = replaced is not null && !ReferenceEquals(replaced, this) ? OpenDelay + ReplaceDelay : OpenDelay;
            var sequence = Tweens.Sequence().SetTarget(frame);
            if (delay > 0f) sequence.AppendInterval(delay);
            sequence.Append(frame.ScaleTo(1.1f, 0.2f).SetEase(Ease.OutQuad))
                .Append(frame.ScaleTo(1f, 0.05f).SetEase(Ease.OutQuad))
                .OnComplete(() =>
                {
                    AfterOpenTween();
                    NotifyOpened();
                });
        }
        OnShow();
        if (!animated) NotifyOpened();
    }

    public override void Close()
    {
        if (!HasNode) return;
        TakeParts();
        if (m_Blank is not null) m_Blank.Transform.LocalScale = Vector3.One;
        if (!ApplyDefaultAni || m_Frame is null)
        {
            AfterClose();
            return;
        }
        var frame = m_Frame.Transform;
        Tweens.Kill(frame);
        Tweens.Sequence().SetTarget(frame)
            .Append(frame.ScaleTo(1.1f, 0.05f).SetEase(Ease.InQuart))
            .Append(frame.ScaleTo(0f, 0.2f).SetEase(Ease.InQuart))
            .OnComplete(AfterClose);
    }

    /// <summary>The back key reaches the dialog only while it is open, not while it closes.</summary>
    public override void Back()
    {
        if (m_Blank is null || m_Blank.Transform.LocalScale == Vector3.Zero) OnBack();
    }

    public override void OnBack() { }

    public override void UpdateData(int code) { }

    private void TakeParts()
    {
        var t = gameObject!.Transform;
        if ((m_Frame is null || !EngineObject.IsAlive(m_Frame)) && t.ChildCount > 1) m_Frame = t.GetChild(1).GameObject;
        if ((m_Blank is null || !EngineObject.IsAlive(m_Blank)) && t.ChildCount > 2) m_Blank = t.GetChild(2).GameObject;
    }
}
