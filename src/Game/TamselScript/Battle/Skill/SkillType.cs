namespace TamselScript.Battle;

/// <summary>The kind of a skill (the SkillType column of Sys_SkillParams).</summary>
public enum SkillType
{
    None = 0,
    BaseSkill = 1,
    AOESkill = 2,
    AttackSkill = 3,
    DisplacementSkill = 4,
    BulletSkill = 5,
    ThreeBulletSkill = 6,
    DirectBulletSkill = 7,
    CollectTree = 8,
    CollectStone = 9,
    EnvironmentNormalSkill = 21,
    EnvironmentThreeBulletSkill = 22,
    BulletConnectSkill = 23,
    WeaponDirectBulletSkill = 24,
}
