namespace TamselScript.Battle;

/// <summary>The kind of a buff (the ModifierType column of Sys_Buff).</summary>
public enum ModifierType
{
    None = 0,
    NumericalModifier = 1,
    MotionModifier = 2,
    StackModifier = 3,
    DamageModifier = 4,
    HpModifier = 5,
    AddedHpModifier = 6,
    SummonModifier = 7,
    InputDurationModifier = 8,
    CancelBuffsModifier = 9,
    BleedingAndRecoveringModifier = 10,
    OutputDurationModifier = 11,
    SkillModifier = 12,
    SkillRefreshModifier = 13,
    ReleaseDirectSkill = 14,
}
