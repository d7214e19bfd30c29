/*
 * Reads a switch stored in prefs and adapts each caller's Action<object?> to the
 * Main.OnActionHandler delegate that prefs takes.
 */
namespace TamselFramework;

/// <summary>The vibration switch kept in the player's local settings (VibrationOpen).</summary>
public sealed class PrefsVibrationSetting(LocalPrefsDataMgr prefs) : IVibrationSetting
{
    /// <summary>
    /// Maps a caller's delegate to its wrapper, because removal must hand prefs the same wrapper
    /// that was added; a repeated add or an unknown remove does nothing.
    /// </summary>
    private readonly Dictionary<Action<object?>, Main.OnActionHandler> _handlers = new();

    public bool IsOn => prefs.GetBoolOr(LocalPrefsDataMgr.PrefKey.VibrationOpen, true);

    public void AddListener(Action<object?> onChanged)
    {
        if (_handlers.ContainsKey(onChanged)) return;
        Main.OnActionHandler handler = value => onChanged(value);
        _handlers[onChanged] = handler;
        prefs.AddListener(LocalPrefsDataMgr.PrefKey.VibrationOpen, handler);
    }

    public void RemoveListener(Action<object?> onChanged)
    {
        if (_handlers.Remove(onChanged, out var handler)) prefs.RemoveListener(LocalPrefsDataMgr.PrefKey.VibrationOpen, handler);
    }
}
