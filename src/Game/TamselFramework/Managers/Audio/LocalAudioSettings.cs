using Main;

namespace TamselFramework;

/// <summary>
/// Sound settings held for this run, with a change event per key: full volumes, music and sounds on, not paused.
/// Stands for the player's local settings until those are kept with the save data.
/// </summary>
[Main.StandIn]
public sealed class LocalAudioSettings : IAudioSettings
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal)
    {
        [AudioManager.MasterVolumeKey] = 1f,
        [AudioManager.BGMVolumeKey] = 1f,
        [AudioManager.AudioVolumeKey] = 1f,
    };
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal)
    {
        [AudioManager.MusicOpenKey] = 1,
        [AudioManager.AudioFxOpenKey] = 1,
        [AudioManager.GamePauseKey] = 0,
    };
    private readonly CommonEvent _events = new();

    public float GetFloat(string key, float defaultValue) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public bool GetBool(string key) => _ints.TryGetValue(key, out var v) && v == 1;
    public int GetInt(string key, int defaultValue) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetFloat(string key, float value, object? eventParam = null)
    {
        _floats[key] = value;
        _events.Dispatch(key, eventParam);
    }

    public void SetInt(string key, int value, object? eventParam = null)
    {
        _ints[key] = value;
        _events.Dispatch(key, eventParam);
    }

    public void SetBool(string key, bool value, object? eventParam = null) => SetInt(key, value ? 1 : 0, eventParam);

    public void AddListener(string key, OnActionHandler handler) => _events.AddListener(key, handler);
    public void RemoveListener(string key, OnActionHandler handler) => _events.RemoveListener(key, handler);
}
