/*
 * Numbers the battle events that passives are matched on; a row's TriggerType is cast straight to
 * this enum, so renumbering a member would rebind existing rows.
 */
namespace TamselScript.Battle;

/// <summary>The events passive skills wait for.</summary>
public enum PassiveTriggerType
{
    Passive = 1,
    OnBaseSkillRelease = 2,
    OnAnySkillRelease = 3,
    OnCureCalc = 4,
    OnDamageCalc = 5,
    OnCurHpChange = 6,
    OnAnyDeath = 7,
    OnKillSomeone = 8,
    OnReleaseSkillFinish = 9,
    OnKeepSkillStart = 10,
    OnHurtAtMonsterFlag = 11,
    OnHurtFormMonsterFlag = 12,
    OnHurtByCareerFlag = 13,
    OnHurtFromMonsterByCareerFlag = 14,
}
