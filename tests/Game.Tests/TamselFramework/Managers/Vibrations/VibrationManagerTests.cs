/*
 * Tests VibrationManager against desktop haptics that count impacts and stops. Vibrate starts a
 * haptic, OnUpdate counts its time down, and the stored VibrationOpen preference can block or stop
 * it. The test host advances 0.05 seconds a step but does not drive the manager, so tests pair
 * each Step with an OnUpdate call.
 */
using Main;
using TamselFramework;
using Game.Tests.TamselScript.AnalyticsModule;

namespace Game.Tests.TamselFramework.Managers.Vibrations;

public sealed class VibrationManagerTests : IDisposable
{
    /// <summary>
    /// Declared first because field initializers run in order, so the host exists before the
    /// preferences are created.
    /// </summary>
    private readonly SdkTestHost _t = new(fixedDelta: 0.05);
    private readonly LocalPrefsDataMgr _prefs = new();
    private readonly VibrationManager _vibration;

    public VibrationManagerTests()
    {
        _prefs.Load();
        _vibration = new VibrationManager(new PrefsVibrationSetting(_prefs));
        _vibration.Init();
    }

    public void Dispose() => _t.Dispose();

    private DesktopHaptics Haptics => _t.Sdks.Haptics;

    /// <summary>
    /// The strength is cut to a whole number, not rounded: 2.9 becomes 2 and gives the rigid style,
    /// while 1.99 becomes 1. A strength of 3, negative values and infinity fall to the light style.
    /// </summary>
    [Theory]
    [InlineData(2f, HapticStyle.Rigid)]
    [InlineData(2.9f, HapticStyle.Rigid)]
    [InlineData(1f, HapticStyle.Light)]
    [InlineData(1.99f, HapticStyle.Light)]
    [InlineData(3f, HapticStyle.Light)]
    [InlineData(0.4f, HapticStyle.Light)]
    [InlineData(-2.5f, HapticStyle.Light)]
    [InlineData(float.PositiveInfinity, HapticStyle.Light)]
    public void The_strength_truncated_to_2_gives_the_rigid_style_and_anything_else_the_light(float strength, HapticStyle style)
    {
        _vibration.Vibrate(strength, 0.5f, 0.01f);
        Assert.Equal(style, Haptics.LastStyle);
    }

    [Fact]
    public void A_haptic_is_stopped_on_the_first_update_after_its_length()
    {
        _vibration.Vibrate(1f, 0, 0);
        // Two updates use up 0.10 of the 0.11 seconds, so the haptic must still be running.
        for (var i = 0; i < 2; i++)
        {
            _t.Step();
            _vibration.OnUpdate();
        }
        Assert.True(_vibration.IsVibrating);

        // 0.11 s at 0.05 s a frame: the third update finds 0.01 s left, the fourth stops it.
        _t.Step();
        _vibration.OnUpdate();
        _t.Step();
        _vibration.OnUpdate();
        Assert.False(_vibration.IsVibrating);
        Assert.Equal(1, Haptics.Stops);
    }

    /// <summary>
    /// The second call acts as a stop, whatever its strength: the rigid impact asked for is not
    /// played, and the light one is counted once.
    /// </summary>
    [Fact]
    public void A_second_request_while_one_runs_stops_it_and_starts_none()
    {
        _vibration.Vibrate(1f, 0, 0);
        _vibration.Vibrate(2f, 0, 0);

        Assert.Equal(1, Haptics.LightImpacts);
        Assert.Equal(0, Haptics.RigidImpacts);
        Assert.False(Haptics.Running);
        Assert.False(_vibration.IsVibrating);
    }

    [Fact]
    public void With_the_setting_off_nothing_vibrates_and_turning_it_off_stops_a_running_haptic()
    {
        _vibration.Vibrate(1f, 0, 0);
        // Writing the preference reaches the manager through its listener at once; no update is
        // needed before the haptic stops.
        _prefs.SetInt(LocalPrefsDataMgr.PrefKey.VibrationOpen, 0, null);
        Assert.False(Haptics.Running);
        Assert.False(_vibration.IsVibrating);

        _vibration.Vibrate(2f, 0, 0);
        Assert.Equal(0, Haptics.RigidImpacts);
    }

    [Fact]
    public void With_a_time_scale_of_zero_the_countdown_holds()
    {
        Engine.Timing.Time.TimeScale = 0f;
        _vibration.Vibrate(1f, 0, 0);
        for (var i = 0; i < 10; i++)
        {
            _t.Step();
            _vibration.OnUpdate();
        }
        Assert.True(_vibration.IsVibrating);
        // Ten frames at scale 0 must take nothing off the remaining time, so the exact starting
        // length is expected.
        Assert.Equal(VibrationManager.HapticLength, _vibration.Remaining);
    }

    [Fact]
    public void Close_removes_the_setting_listener()
    {
        _vibration.Vibrate(1f, 0, 0);
        _vibration.Close();
        _prefs.SetInt(LocalPrefsDataMgr.PrefKey.VibrationOpen, 0, null);
        // Close drops the listener but does not end the running haptic, so switching the setting
        // off afterwards changes nothing.
        Assert.True(_vibration.IsVibrating);
    }
}
