namespace TamselScript.Battle;

/// <summary>How an animation's speed follows the actor: fixed, its attack speed, its move speed, or slowed.</summary>
public enum AnimSpeedMode
{
    None = 0,
    AtkSpeedMode = 1,
    MoveSpeedMode = 2,
    SlowMode = 3,
}
