using Engine.Core;
namespace Common.GameCore;

/// <summary>Shows or hides the banner advert, asking the app only when the wish changes.</summary>
public sealed class BannerMgr
{
    static BannerMgr() => Singletons.Register(() => ResetInstance());

    private static BannerMgr? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<BannerMgr?> instanceLocal = new();

    /// <summary>The banner state last asked for.</summary>
    public bool m_bShow;

    public static BannerMgr Instance => instance ??= new BannerMgr();

    /// <summary>Forgets the singleton (tests and a fresh start).</summary>
    public static void ResetInstance() => instance = null;

    public void ShowBanner(bool bShow)
    {
        if (bShow == m_bShow) return;
        AppFace.Self.iFace.ShowBanner(bShow);
        m_bShow = bShow;
    }
}
