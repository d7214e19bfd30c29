namespace TamselScript.Battle;

/// <summary>What a motion buff does to its carrier (the key of its pair).</summary>
public enum MotionEffectType
{
    Revive = 21,
    Freeze = 22,
    Stun = 23,
    Dash = 24,
    Bounce = 26,
    BeatBack = 27,
    Suction = 28,
    Fly = 29,
    Untargetable = 30,
}
