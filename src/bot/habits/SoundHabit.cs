using Common.GameCore;
using Engine.Core;
using Tumblewise.UI;

namespace Tumblewise.Bot;

/// <summary>
/// Every <see cref="Every"/>th level, after it is won and before its dialog, the bot opens the
/// settings, flips the sound switch once and closes them again: the sound is off for a stretch of
/// levels and then on again, as a player who mutes the game now and then.
/// </summary>
public sealed class SoundHabit : IBotHabit
{
    public const int Every = 4;

    private int _doneLevel;
    private bool _toggled;

    public int Order => 510;

    public GameObject? NextClick(BotContext context)
    {
        if (context.Playing || UIMgr.InstanceOrNull is null) return null;
        int level = GamePrefs.Instance.CurLevel;
        if (UIMgr.GetState<UISetting>() == EViewState.Open)
        {
            if (!_toggled)
            {
                _toggled = true;
                BotCounters.Add("sound_toggles");
                return context.FindActive("UISetting", "Panel/Sounds");
            }
            _doneLevel = level;
            return context.FindActive("UISetting", "Panel/CloseBt");
        }
        if (level % Every != 0 || level == _doneLevel) return null;
        if (GameManager.instance is not { isGameEnd: false, isWin: false } || FillTriger.instance is not { isFilReach: true }) return null;
        _toggled = false;
        return context.FindActive("UIGame", "Panel/BottomPanel/SettingBt");
    }
}
