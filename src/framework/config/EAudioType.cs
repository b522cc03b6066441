namespace Common.GameCore;

public enum EAudioType
{
    BG = 0,
    UI = 1,
    Scene = 2,
}
