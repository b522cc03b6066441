using System.Globalization;
using Common.GameCore;
using Engine.Core;
using Engine.UI;

namespace Tumblewise.UI;

/// <summary>
/// Asks for one to five stars. Five stars open the store's review page; every submit thanks the
/// player. Closing hands over to the level controller, which goes on to the next level.
/// </summary>
public sealed class UIRateUs : Dialog
{
    public const int StarCount = 5;

    /// <summary>The lit star images, "Panel/Bg/Star/StarImg (0)" to "(4)".</summary>
    public List<Image> stars = new();

    /// <summary>The chosen number of stars; 0 for none.</summary>
    public int star;

    public override string Path => "UI/UIRateUs";

    /// <summary>What closing the dialog starts (the level controller's CloseUIRateUs); set by the level controller.</summary>
    public static Action? OnClosed { get => s_onClosed.Value; set => s_onClosed.Value = value; }
    private static readonly WorldLocal<Action?> s_onClosed = new();

    public override void Init()
    {
        stars.Clear();
        for (int i = 0; i < StarCount; i++)
        {
            int index = i;
            if (Find<Image>($"Panel/Bg/Star/StarImg ({i})") is { } img) stars.Add(img);
            Find<UIButton>($"Panel/Bg/Star/Star ({i})")?.OnClick(_ => Choose(index));
        }
        Find<UIButton>("Panel/Bg/SubmitBt")?.OnClick(_ => Submit());
        Find<UIButton>("Panel/Bg/CloseBt")?.OnClick(_ =>
        {
            Utils.Upload("rate_submit", OpenCount, "close", "", "");
            Close();
        });
    }

    public override void OnShow()
    {
        star = 0;
        foreach (var s in stars) s.GameObject.SetActive(false);
        GamePrefs.Instance.UIRateUsOpenCount += 1;
        Utils.Upload("rate_show", OpenCount, "", "", "");
    }

    /// <summary>Star button <paramref name="index"/> (0–4): that many plus one stars, lit from the left.</summary>
    public void Choose(int index)
    {
        star = index + 1;
        for (int i = 0; i < stars.Count; i++) stars[i].GameObject.SetActive(i <= index);
    }

    public void Submit()
    {
        if (star == StarCount)
        {
            GameToPlatform.OpenComment();
            GamePrefs.Instance.UIRateIsOk = true;
        }
        UIMgr.GetView<Toast>().Open("rate_thanks");
        Utils.Upload("rate_submit", OpenCount, star.ToString(CultureInfo.InvariantCulture) + "star", "", "");
        Close();
    }

    private static string OpenCount => GamePrefs.Instance.UIRateUsOpenCount.ToString(CultureInfo.InvariantCulture);

    public override void OnClose() => OnClosed?.Invoke();

    public override void OnDestroy() { }
}
