using Common.GameCore;
using Engine.UI;
using Tumblewise.Platform;
using Tumblewise.Tables;

namespace Tumblewise.UI;

/// <summary>
/// The settings dialog: the sound and vibration switches (stored by the audio manager) and the
/// terms-of-service and privacy-policy pages, opened in the system browser.
/// </summary>
public sealed class UISetting : Dialog
{
    public override string Path => "UI/UISetting";

    public override void Init()
    {
        Find<UIButton>("Panel/CloseBt")?.OnClick(_ => Close());
        Find<UIButton>("Panel/Sounds")?.OnClick(_ => SoundClick());
        Find<UIButton>("Panel/Vibrate")?.OnClick(_ => VibrateClick());
        Find<UIButton>("Panel/TeBt")?.OnClick(_ => TerClick());
        Find<UIButton>("Panel/PrBt")?.OnClick(_ => PriClick());
    }

    public override void OnShow() => RefreshText();

    public void RefreshText()
    {
        var audio = AudioMgr.Instance;
        ShowSwitch("Panel/Sounds", audio?.SoundOn ?? true);
        ShowSwitch("Panel/Vibrate", audio?.VibrationOn ?? true);
    }

    private void ShowSwitch(string path, bool on)
    {
        if (Find<Image>(path) is { } yes) yes.Enabled = on;
        if (Find<Image>(path + "/No") is { } no) no.Enabled = !on;
        Find(path + "/YesText")?.SetActive(on);
        Find(path + "/NoText")?.SetActive(!on);
    }

    public void SoundClick()
    {
        if (AudioMgr.Instance is { } audio) audio.SoundOn = !audio.SoundOn;
        RefreshText();
    }

    public void VibrateClick()
    {
        if (AudioMgr.Instance is { } audio) audio.VibrationOn = !audio.VibrationOn;
        RefreshText();
    }

    // Fixed addresses from the game's own configuration, through the host's checked opener.
    public void TerClick() => UrlLauncher.Open(GlobalConfig.termsUseLink);

    public void PriClick() => UrlLauncher.Open(GlobalConfig.policyLink);

    public override void OnBack() => Close();

    public override void UpdateData(int code) { }
    public override void OnClose() { }
    public override void OnDestroy() { }
}
