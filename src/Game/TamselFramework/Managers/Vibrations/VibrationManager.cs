using Main;

namespace TamselFramework;

/// <summary>
/// Short haptic feedback in two strengths, only while the player's vibration setting is on. A haptic lasts
/// 0.11 seconds of scaled time (plus up to one frame); a second request while one runs stops it instead.
/// Created and ticked by the framework root (late update), closed at quit. Main thread.
/// </summary>
public sealed class VibrationManager
{
    public const float HapticLength = 0.11f;

    private readonly IVibrationSetting _setting;
    private readonly Action<object?> _onSettingChanged;
    private bool enabled;
    private bool vibrating;
    private float remaining;

    public VibrationManager(IVibrationSetting setting)
    {
        _setting = setting;
        _onSettingChanged = OnVibrationSettingChanged;
    }

    public bool IsEnabled => enabled;
    public bool IsVibrating => vibrating;
    public float Remaining => remaining;

    private static IHaptics? Haptics => PlatformServices.Haptics;

    public void Init()
    {
        _setting.AddListener(_onSettingChanged);
        OnVibrationSettingChanged(null);
    }

    public void OnVibrationSettingChanged(object? _)
    {
        enabled = _setting.IsOn;
        if (enabled) return;
        Haptics?.Stop();
        remaining = 0;
        vibrating = false;
    }

    /// <summary>Rigid when the strength truncated toward zero is 2, light otherwise; the other two values are ignored.</summary>
    public void Vibrate(float strength, float second, float third)
    {
        if (!enabled) return;
        if (!vibrating)
        {
            vibrating = true;
            remaining = HapticLength;
            Haptics?.PlayImpact(StyleOf(strength));
            return;
        }
        Haptics?.Stop();
        remaining = 0;
        vibrating = false;
    }

    public static HapticStyle StyleOf(float strength) =>
        float.IsFinite(strength) && MathF.Truncate(strength) == 2f ? HapticStyle.Rigid : HapticStyle.Light;

    public void OnUpdate()
    {
        if (!enabled) return;
        if (remaining > 0)
        {
            remaining -= Engine.Timing.Time.DeltaTime;
            return;
        }
        if (!vibrating) return;
        Haptics?.Stop();
        vibrating = false;
    }

    public void Close() => _setting.RemoveListener(_onSettingChanged);
}
