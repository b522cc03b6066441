using Common.GameCore;

namespace Tumblewise.UI;

/// <summary>
/// The retry prompt: tells the player that a request failed and offers a retry. Its callback learns,
/// when the dialog closes, whether the retry button closed it.
/// </summary>
public sealed class NetworkErrorUI : Dialog
{
    public UIButton? closeBt;
    public UIButton? retryBt;

    /// <summary>Whether a close button is wanted.</summary>
    public bool bCancel;

    public bool bClickRetry;

    /// <summary>Told on close: true after the retry button, false for any other way of closing.</summary>
    public Action<bool>? callback;

    public override string Path => "UI/NetworkErrorUI";
    public override EViewType ViewType => EViewType.Other;

    /// <summary>Above the busy indicator in its layer.</summary>
    public override int order => 100;

    /// <summary>
    /// Keeps <paramref name="cb"/> and the close-button wish, then opens. While the prompt is already
    /// up with an answer pending, the new request waits for the same answer instead of re-opening
    /// (which would close it and answer the pending one "no").
    /// </summary>
    public void Open(Action<bool>? cb, bool withCloseButton)
    {
        if (callback is { } pending && UIMgr.GetState<NetworkErrorUI>() == EViewState.Open)
        {
            callback = cb is null ? pending : pending + cb;
            return;
        }
        callback = cb;
        bCancel = withCloseButton;
        Open();
    }

    public override void Init()
    {
        retryBt = Find<UIButton>("Panel/retryBt");
        retryBt?.OnClick(_ =>
        {
            bClickRetry = true;
            Close();
        });
        closeBt = Find<UIButton>(gameObject, "Panel/closeBt", ignoreError: true);
        closeBt?.OnClick(_ => Close());
    }

    public override void OnShow()
    {
        bClickRetry = false;
        if (closeBt is not null) closeBt.GameObject.SetActive(bCancel);
    }

    public override void OnClose()
    {
        var cb = callback;
        callback = null;
        cb?.Invoke(bClickRetry);
    }

    public override void OnDestroy() { }
}
