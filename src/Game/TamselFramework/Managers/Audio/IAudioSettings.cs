using Main;

namespace TamselFramework;

/// <summary>
/// The player's sound settings as audio reads them: the volumes ("MasterVolume", "BGMVolume", "AudioVolume", 0..1),
/// the switches ("MusicOpen", "AudioFxOpen", 1 = on) and "GamePause", each with a change event that carries the
/// value passed to the setter. The player's local settings provide it.
/// </summary>
public interface IAudioSettings
{
    float GetFloat(string key, float defaultValue);
    /// <summary>True when the stored int is 1 (missing counts as 0).</summary>
    bool GetBool(string key);
    void AddListener(string key, OnActionHandler handler);
    void RemoveListener(string key, OnActionHandler handler);
}
