namespace TamselFramework;

/// <summary>
/// The player's vibration switch, the local setting VibrationOpen (on by default), with its change event on
/// the settings bus of GameEntry.Data.
/// </summary>
public interface IVibrationSetting
{
    bool IsOn { get; }
    void AddListener(Action<object?> onChanged);
    void RemoveListener(Action<object?> onChanged);
}
