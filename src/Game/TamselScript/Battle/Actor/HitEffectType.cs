namespace TamselScript.Battle;

/// <summary>How a motion-control hit moves its carrier.</summary>
public enum HitEffectType
{
    None = 0,
    StunBounce = 1,
    StunBeatBack = 2,
    StunFly = 3,
    Suction = 4,
    Max = 5,
}
