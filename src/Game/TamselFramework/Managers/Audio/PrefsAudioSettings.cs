using Main;

namespace TamselFramework;

/// <summary>
/// The sound settings as audio reads them, kept in the player's local settings: the settings screen's music and
/// sound switches change these values, so audio follows them at once and finds them again after a restart.
/// </summary>
public sealed class PrefsAudioSettings(LocalPrefsDataMgr prefs) : IAudioSettings
{
    public float GetFloat(string key, float defaultValue) => Key(key) is { } k ? prefs.GetFloat(k, defaultValue) : defaultValue;

    public bool GetBool(string key) => Key(key) is { } k && prefs.GetBool(k);

    public void AddListener(string key, OnActionHandler handler)
    {
        if (Key(key) is { } k) prefs.AddListener(k, handler);
    }

    public void RemoveListener(string key, OnActionHandler handler)
    {
        if (Key(key) is { } k) prefs.RemoveListener(k, handler);
    }

    // Audio's keys are the settings' key names.
    private static LocalPrefsDataMgr.PrefKey? Key(string name) =>
        Enum.TryParse<LocalPrefsDataMgr.PrefKey>(name, ignoreCase: false, out var k) ? k : null;
}
