namespace TamselScript.UI;

/// <summary>Local settings of the settings screen (int values, 1 = on).</summary>
public enum SettingKey
{
    MusicOpen = 12,
    AudioFxOpen = 13,
    VibrationOpen = 14,
    HurtShowOpen = 15,
    Language = 16,
}
