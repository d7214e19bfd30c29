namespace Main;

public enum HapticStyle { Light, Rigid }

/// <summary>The device's haptics: short impacts and a stop that is harmless when nothing runs.</summary>
public interface IHaptics
{
    void PlayImpact(HapticStyle style);
    void Stop();
}
