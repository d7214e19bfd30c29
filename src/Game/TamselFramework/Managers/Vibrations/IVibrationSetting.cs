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

/// <summary>The switch on its own until the local settings are wired: on at start, settable.</summary>
[Main.StandIn]
public sealed class LocalVibrationSetting : IVibrationSetting
{
    private readonly List<Action<object?>> _listeners = new();
    private bool _on = true;

    public bool IsOn
    {
        get => _on;
        set
        {
            _on = value;
            foreach (var l in _listeners.ToArray()) l(value ? 1 : 0);
        }
    }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<object?> onChanged) => _listeners.Add(onChanged);
    public void RemoveListener(Action<object?> onChanged) => _listeners.Remove(onChanged);
}
