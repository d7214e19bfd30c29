/*
 * Selects the phase SkillStateManager.ChangeState enters; numeric order is not cast order.
 */
namespace TamselScript.Battle;

/// <summary>The states of a cast.</summary>
public enum SkillStateType
{
    None = 0,
    Init = 1,
    Keep = 2,
    Start = 3,
    Dispacement = 4,
    Attack = 5,
    Hit = 6,
    BulletCheck = 7,
    /// <summary>
    /// Entered after Attack; leads to Hit once no hits are left.
    /// </summary>
    DamageCountCheck = 8,
    Finish = 9,
}
