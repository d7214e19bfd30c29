using Engine.Logging;

namespace Main;

/// <summary>The desktop haptics: nothing to shake, so it counts what it was asked to do.</summary>
public sealed class DesktopHaptics : IHaptics
{
    public DesktopHaptics()
    {
        EngineLog.Info("Haptics: desktop adapter; vibrations are counted only.");
    }

    public int LightImpacts { get; private set; }
    public int RigidImpacts { get; private set; }
    public int Stops { get; private set; }
    public bool Running { get; private set; }
    public HapticStyle? LastStyle { get; private set; }

    public void PlayImpact(HapticStyle style)
    {
        if (style == HapticStyle.Rigid) RigidImpacts++;
        else LightImpacts++;
        LastStyle = style;
        Running = true;
    }

    public void Stop()
    {
        Stops++;
        Running = false;
    }
}
