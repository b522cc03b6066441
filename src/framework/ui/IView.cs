using Engine.Core;

namespace Common.GameCore;

/// <summary>
/// A screen, dialog, toast or overlay: one object per class, created by <see cref="UIMgr"/>, that owns
/// a display node loaded from a UI template on first use.
/// </summary>
public interface IView
{
    /// <summary>Resource path of the view's template.</summary>
    string Path { get; }
    EViewType ViewType { get; }

    /// <summary>Whether <see cref="Update"/> runs every frame while the view is in its layer.</summary>
    bool NeedUpdate { get; }
    bool ShowBanner { get; }

    /// <summary>Sort key inside ordered layers (higher draws on top).</summary>
    int order { get; }

    /// <summary>The display node's transform, or null before the first open.</summary>
    Transform? root { get; }

    /// <summary>The view class that was closed to bring this one back (set by the history layer).</summary>
    Type? BackFromView { get; set; }

    /// <summary>The view class that was on top when this one opened (set by the history layer).</summary>
    Type? OpenFromView { get; set; }

    void Init();
    void OnShow();
    void OnLanguage();
    void UpdateData(int code);
    void Update();
    void OnBack();
    void OnClose();
    void OnDestroy();
    void Open();
    void Show();
    void Hide();
    void Close();
    void Back();
    void Destroy();
}
