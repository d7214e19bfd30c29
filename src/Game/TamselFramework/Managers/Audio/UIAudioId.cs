namespace TamselFramework;

/// <summary>Sounds of the UI; the values are Sys_Audio ids.</summary>
public enum UIAudioId
{
    None = 0,
    UIBtnOpenOrClose = 113,
    UITabCommon = 114,
    UIToggleCommon = 115,
    UIBtnCommon = 116,
    UIGetCoinCommon = 117,
    ThreeBuffChoosen = 357,
}
