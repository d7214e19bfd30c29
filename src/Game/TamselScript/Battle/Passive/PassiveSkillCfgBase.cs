using TamselScript.Data;

namespace TamselScript.Battle;

/// <summary>One passive skill of an owner (or of the whole team): its row, level, cooldown clock, odds and required buff.</summary>
public sealed class PassiveSkillCfgBase
{
    public int Id { get; private set; }
    public int Level { get; private set; }
    public int OwnerUid { get; private set; }
    public Sys_SkillPassiveEntity Row { get; private set; } = null!;
    public float Cooldown { get; private set; }
    public float Odds { get; private set; }
    public int RequiredBuffId { get; private set; }
    /// <summary>Game time of the last firing; the cooldown counts from game time 0.</summary>
    public double LastTrigger { get; set; }
    public int FireCount { get; set; }

    public PassiveTriggerType TriggerType => (PassiveTriggerType)Row.TriggerType;
    public int SubType => Row.TriggerParam.Key;
    public int Param1 => Row.TriggerParam.Value;

    public void Setup(Sys_SkillPassiveEntity row, int ownerUid, int level)
    {
        Id = row.Id;
        Row = row;
        OwnerUid = ownerUid;
        LastTrigger = 0;
        FireCount = 0;
        SetLevel(level);
    }

    public void SetLevel(int level)
    {
        Level = Math.Max(level, 1);
        Cooldown = Row.Cd(Level);
        Odds = Row.Odds(Level);
        RequiredBuffId = Row.RequiredBuffId(Level);
    }

    /// <summary>The event matches: the same type, and OnCurHpChange also hears skill releases.</summary>
    public bool MatchesTrigger(PassiveTriggerType type) =>
        TriggerType == type || (TriggerType == PassiveTriggerType.OnCurHpChange && type is PassiveTriggerType.OnBaseSkillRelease or PassiveTriggerType.OnAnySkillRelease);

    /// <summary>The trigger parameter on the tested creature (HP share, boss flag, career).</summary>
    public bool IsMet(Creature tested)
    {
        if (SubType < 1) return true;
        switch (TriggerType)
        {
            case PassiveTriggerType.OnCurHpChange:
                var share = tested.GetMaxHp() > 0 ? 100f * tested.CurHp / tested.GetMaxHp() : 0f;
                return SubType == 61 ? share > Param1 : share < Param1;
            case PassiveTriggerType.OnHurtAtMonsterFlag or PassiveTriggerType.OnHurtFormMonsterFlag:
                return Param1 switch { 2 => tested.IsBoss, 1 => !tested.IsBoss, _ => false };
            case PassiveTriggerType.OnHurtByCareerFlag or PassiveTriggerType.OnHurtFromMonsterByCareerFlag:
                return tested.Career == Param1;
            default:
                return true;
        }
    }
}
