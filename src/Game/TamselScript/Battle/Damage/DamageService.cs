namespace TamselScript.Battle;

/// <summary>
/// The damage and healing of skill hits: the hurt window of team targets, the passive events around a hit, the
/// base damage (rate × attack), the buff modifiers through one pooled context per hit, the critical flag, the
/// attacker's HP change, the kill and its event.
/// </summary>
public sealed class DamageService
{
    /// <summary>A hit counts as critical when the modifiers made it more than 1.99 times its base.</summary>
    public const float CritFactor = 1.99f;

    private readonly BattleWorld _world;

    public DamageService(BattleWorld world) => _world = world;

    /// <summary>Seconds of a team member's hurt window against basic attacks.</summary>
    public float HurtWindowSeconds { get; set; } = 0.5f;
    /// <summary>Basic-attack hits a team member takes within one window.</summary>
    public int HurtWindowLimit { get; set; } = 2;

    /// <summary>Raised after each applied hit: source, target, amount, flag.</summary>
    public event Action<Creature, Creature, int, HurtFlag>? Hit;

    /// <summary>Answers 1 when the hit was applied and the target lives, −1 when nothing was applied or it was killed.</summary>
    public int CalcDamageBySkill(Creature source, int targetUid, SkillEntity skill, int bulletId)
    {
        if (!_world.TryGet(targetUid, out var target) || target.State == ActionState.Die || !target.IsAlive) return -1;
        var now = _world.Time;
        if (skill.Kind == SkillType.AttackSkill && target.Side == CreateType.Team)
        {
            if (now < target.HurtWindowEnd && target.HurtWindowCount >= HurtWindowLimit) return -1;
            if (now > target.HurtWindowEnd)
            {
                target.HurtWindowEnd = now + HurtWindowSeconds;
                target.HurtWindowCount = 0;
            }
            target.HurtWindowCount++;
        }
        var rate = skill.DamageRate;
        if (bulletId > 0 && _world.Tables.Bullet.Get(bulletId, log: false) is { } row) rate *= row.DamageRate;

        var passives = _world.Passives;
        if (skill.IsDefault) passives.DispatchEvent(PassiveTriggerType.OnBaseSkillRelease, source, target);
        passives.DispatchEvent(PassiveTriggerType.OnAnySkillRelease, source, target);
        if (rate > 0)
        {
            passives.DispatchEvent(PassiveTriggerType.OnDamageCalc, target, source);
            if (source.Side == CreateType.Monster)
            {
                passives.DispatchEvent(PassiveTriggerType.OnHurtFormMonsterFlag, target, source);
                passives.DispatchEvent(PassiveTriggerType.OnHurtFromMonsterByCareerFlag, target, source);
            }
            else if (source.Side == CreateType.Team)
            {
                passives.DispatchEvent(PassiveTriggerType.OnHurtAtMonsterFlag, source, target);
                passives.DispatchEvent(PassiveTriggerType.OnHurtByCareerFlag, source, target);
            }
        }
        else passives.DispatchEvent(PassiveTriggerType.OnCureCalc, target, source);
        // A passive's buff may have ended the fight meanwhile.
        if (!target.IsAlive) return -1;

        var atk = source.GetAtk();
        if (target.Quality == -1)
        {
            target.OnHurt(1, skill.HitDisplayId, 0, HurtFlag.None, source.Uid);
            Hit?.Invoke(source, target, 1, HurtFlag.None);
            // A creature that loses one point a hit gives no kill passive when it falls.
            return !target.HookDamage && target.OnDamage(source.Uid) ? -1 : 1;
        }
        var baseDamage = (int)(rate * atk);
        var ctx = _world.BuffData.TakeContext();
        ctx.CasterUid = source.Uid;
        ctx.TargetUid = target.Uid;
        ctx.SkillId = skill.SkillId;
        ctx.DamageType = skill.Params.DamageType;
        ctx.Damage = baseDamage;
        ctx.DisplayId = skill.HitDisplayId;
        _world.BuffData.ApplyDamageModifiers(ctx);
        var damage = ctx.Damage;
        var flag = damage > 0 && baseDamage * CritFactor < damage ? HurtFlag.Crit : HurtFlag.None;
        target.OnHurt(damage, ctx.DisplayId, ctx.ShieldHp, flag, source.Uid);
        Hit?.Invoke(source, target, damage, flag);
        if (baseDamage > 0 && source.IsAlive && ctx.SourceHpChange != 0)
            source.OnHurt(ctx.SourceHpChange, skill.HitDisplayId, 0, HurtFlag.None, target.Uid);
        _world.BuffData.ReturnContext(ctx);
        return Conclude(source, target);
    }

    private int Conclude(Creature source, Creature target)
    {
        var killed = !target.HookDamage && target.OnDamage(source.Uid);
        if (killed) _world.Passives.DispatchEvent(PassiveTriggerType.OnKillSomeone, source, target);
        return killed ? -1 : 1;
    }

    /// <summary>An environment skill: a share of the target's max HP without buffs, through the modifiers, whoever called it.</summary>
    public int CalcDamageByEnvSkill(int targetUid, SkillEntity skill)
    {
        if (!_world.TryGet(targetUid, out var target) || !target.IsAlive) return -1;
        var ctx = _world.BuffData.TakeContext();
        ctx.TargetUid = targetUid;
        ctx.DamageType = skill.Params.DamageType;
        ctx.Damage = (int)(skill.DamageRate * target.GetMaxHpNoBuff());
        ctx.DisplayId = skill.HitDisplayId;
        _world.BuffData.ApplyDamageModifiers(ctx);
        // Thunder a hero's buff calls down is that hero's hit (a boss fight's damage shares count it); one that
        // falls on its own caster has no attacker.
        var from = skill.OwnerUid != targetUid ? skill.OwnerUid : 0;
        target.OnHurt(ctx.Damage, ctx.DisplayId, 0, HurtFlag.None, from);
        _world.BuffData.ReturnContext(ctx);
        target.OnDamage(0);
        return 1;
    }
}
