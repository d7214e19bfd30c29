namespace TamselScript.Battle;

/// <summary>What a motion buff does to its carrier.</summary>
public enum MotionEffectType
{
    Revive = 21,
    Stun = 22,
    Freeze = 23,
    Dash = 24,
    Untargetable = 30,
    Bounce = 26,
    BeatBack = 27,
    Suction = 28,
    Fly = 29,
}
