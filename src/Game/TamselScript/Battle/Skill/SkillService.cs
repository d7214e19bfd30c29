using System.Numerics;

namespace TamselScript.Battle;

/// <summary>
/// The casting service of a battle: skill set-up, readiness, release, what happens around a cast (energy, passive
/// events, stopping), target slots, bullet patterns and the hits of casts and bullets.
/// </summary>
public sealed partial class SkillService
{
    private readonly BattleWorld _world;
    private readonly float[] _angles = new float[64];

    public SkillService(BattleWorld world) => _world = world;

    private SkillFactory Skills => _world.Skills;

    /// <summary>A creature's skills from its skill group, and its born passives.</summary>
    public void InitCreatureSkills(Creature creature)
    {
        Skills.CreateCreatureSkills(creature);
        // Every roguelike run paces the main team's skills, whatever its speed switch says and whenever the team
        // came onto the map (before or after the run set that switch).
        if (creature.Side == CreateType.Team && NumbersWorld.Current.IsInRoguelike && _world.IsMainTeamMember(creature)) SpeedUpSkills(creature);
        var role = _world.Tables.Role.Get(creature.Data.ProtoRoleId, log: false);
        var group = _world.Tables.SkillGroup.Get(role?.ConfigId ?? creature.ConfigId, log: false);
        // The role's and its group's lists read in place: every spawn and summon comes through here.
        var any = AddPassiveSkills(creature, role?.PassiveSkillIds);
        any |= AddPassiveSkills(creature, group?.PassiveSkillText);
        if (any) _world.Passives.TriggerPassive(creature);
    }

    /// <summary>The roguelike run's pace: a main-team member's special skills cool down and cost a third, rounded up.</summary>
    public const float RoguelikeSkillSpeedUp = 0.33f;
    private const int SkillSpeedUpUpgrade = 900;

    public void SpeedUpSkills(Creature creature)
    {
        if (Skills.GetSkills(creature.Uid) is not { } list) return;
        foreach (var s in list)
            if (s.Kind is not (SkillType.CollectTree or SkillType.CollectStone or SkillType.AttackSkill)) s.ApplyUpgrade(SkillSpeedUpUpgrade, RoguelikeSkillSpeedUp, "");
    }

    public void AddBornPassiveSkills(Creature creature, string text)
    {
        if (AddPassiveSkills(creature, text)) _world.Passives.TriggerPassive(creature);
    }

    // The ids of a comma list (blanks and words that are no positive number passed over); whether any was added.
    private bool AddPassiveSkills(Creature creature, string? text)
    {
        var any = false;
        var list = text.AsSpan();
        foreach (var range in list.Split(','))
            if (PassiveId(list[range]) is var id and > 0) any |= _world.Passives.AddPassiveSkill(creature.Uid, id, 1);
        return any;
    }

    private static int PassiveId(ReadOnlySpan<char> word) =>
        int.TryParse(word.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : 0;

    /// <summary>How many passives of its own (not the team's) a creature of the role gets as it comes in: its role's and its group's.</summary>
    public int OwnPassivesOf(int protoRoleId) => PassivesOf(protoRoleId).Count;

    /// <summary>The buffs a creature of the role puts with its first skills and its own passives.</summary>
    public int BuffsOf(int protoRoleId)
    {
        var buffs = PassivesOf(protoRoleId).Buffs;
        var role = _world.Tables.Role.Get(protoRoleId, log: false);
        if (_world.Tables.SkillGroup.Get(role?.ConfigId ?? 0, log: false) is not { } group) return buffs;
        foreach (var ids in (ReadOnlySpan<int[]?>)[group.Slot0SkillArray, group.Slot1SkillArray, group.Slot2SkillArray, group.Slot3SkillArray])
            if (ids is { Length: > 0 } && _world.Tables.SkillParams.Get(ids[0], log: false)?.BuffIds(1) is { } skillBuffs) buffs += skillBuffs.Length;
        return buffs;
    }

    private (int Count, int Buffs) PassivesOf(int protoRoleId)
    {
        var role = _world.Tables.Role.Get(protoRoleId, log: false);
        var group = _world.Tables.SkillGroup.Get(role?.ConfigId ?? 0, log: false);
        var (count, buffs) = OwnPassivesIn(role?.PassiveSkillIds);
        var (more, moreBuffs) = OwnPassivesIn(group?.PassiveSkillText);
        return (count + more, buffs + moreBuffs);
    }

    private (int Count, int Buffs) OwnPassivesIn(string? text)
    {
        var (count, buffs) = (0, 0);
        var list = text.AsSpan();
        foreach (var range in list.Split(','))
            if (PassiveId(list[range]) is var id and > 0 && _world.Tables.Passive.Get(id, log: false) is { Scope: not PassiveSkillService.TeamPassiveScope } row)
            {
                count++;
                buffs += row.BuffIds(1)?.Length ?? 0;
            }
        return (count, buffs);
    }

    /// <summary>The creature's chosen skill when it is ready; with none chosen a pick runs and this call answers false.</summary>
    public bool TryGetReadySkill(Creature creature, out SkillEntity? skill)
    {
        skill = Skills.GetChosenSkill(creature.Uid);
        if (skill is null)
        {
            Skills.SelectBestSkill(creature, false);
            return false;
        }
        return IsSkillReady(creature, skill);
    }

    /// <summary>The AI's choice: the chosen skill unless the creature rests after a cast; the candidates are not read and no target is picked.</summary>
    public void ChooseSkill(Creature creature, object? candidates, out SkillEntity? skill, out Creature? target)
    {
        target = null;
        skill = creature.State == ActionState.BattleIdle ? null : Skills.GetChosenSkill(creature.Uid);
    }

    /// <summary>Cooled down (the default skill's cooldown shrinks with attack speed) and enough energy in its slot.</summary>
    public bool IsSkillReady(Creature creature, SkillEntity? skill)
    {
        if (skill is null) return false;
        var cost = skill.EnergyCost;
        var cooldown = skill.Cooldown;
        if (cooldown > 0 && skill.IsDefault)
        {
            var s = creature.GetAtkSpeed();
            cooldown = s <= 0.0001f ? 0 : cooldown / s;
        }
        return _world.Time > skill.LastCastTime + cooldown && (cost == 0 || creature.GetEnergy(skill.EnergySlot) >= cost);
    }

    /// <summary>
    /// The damage bonus a creature's skills carry for a connected skill (the first of its skills, in list order, that
    /// names it); 0 when none does.
    /// </summary>
    public int GetConnectSkillUp(int uid, int connectedSkillId)
    {
        if (Skills.GetSkills(uid) is not { } list) return 0;
        foreach (var s in list)
            if (s.ConnectSkillLevelUps.TryGetValue(connectedSkillId, out var bonus)) return bonus;
        return 0;
    }

    /// <summary>The creature's skill for a resource: its tree skill when the resource asks for an axe, its stone skill for a pickaxe; else none.</summary>
    public SkillEntity? GetCollectSkill(Creature creature, Creature collect)
    {
        if (_world.Tables.RoleConfig.Get(collect.ConfigId, log: false) is not { } row) return null;
        foreach (var need in row.RequireItemList)
        {
            if (need.ItemKind == (int)ItemModule.ItemDefine.ItemType.Axe) return Skills.FindSkillByType(creature.Uid, SkillType.CollectTree);
            if (need.ItemKind == (int)ItemModule.ItemDefine.ItemType.PickAxe) return Skills.FindSkillByType(creature.Uid, SkillType.CollectStone);
        }
        return null;
    }

    public bool CanReleaseSkill(Creature? caster, Creature? target, SkillEntity? skill)
    {
        if (skill is null || caster is null || !caster.IsAlive || target is null || !target.IsAlive) return false;
        if (!Creature.CanEnter(caster.State, ActionState.Skill)) return false;
        return Skills.GetCurrentSkill(caster.Uid) is null;
    }

    /// <summary>
    /// Releases a cast at a target: the caster enters its skill state first, then the cast fills its target slots
    /// and starts. A caster that cannot enter the skill state does not cast.
    /// </summary>
    public bool ReleaseSkill(Creature caster, Creature? target, SkillEntity skill)
    {
        if (!caster.ChangeState(ActionState.Skill)) return false;
        var cast = skill.Cast;
        cast.TargetUids[0] = target?.Uid ?? 0;
        if (target is not null) PrepareCastTargets(caster, target, skill);
        var started = cast.StartCast();
        if (skill.Config.ReleaseTipId > 0) _world.ShowReleaseTip(skill.Config.ReleaseTipId);
        if (started)
        {
            BattleKindRecorder.Record(BattleKindGroup.Skill, (int)skill.Kind);
            return true;
        }
        caster.ChangeState(ActionState.BattleIdle);
        return false;
    }

    /// <summary>The release of an attack: basic attacks charge slots 1–8 by one; a skill with a cost spends its slot.</summary>
    public void OnAttackReleased(Creature creature, SkillEntity skill)
    {
        if (skill.Kind is SkillType.CollectTree or SkillType.CollectStone) return;
        if (skill.Kind == SkillType.AttackSkill || skill.IsDefault)
        {
            for (var slot = 1; slot <= 8; slot++) creature.AddEnergy(slot, 1);
            _world.Passives.DispatchEvent(PassiveTriggerType.OnReleaseSkillFinish, creature, creature);
        }
        if (skill.EnergyCost > 0) creature.SetEnergy(skill.EnergySlot, 0);
        Skills.SelectBestSkill(creature, true);
    }

    public void OnKeepSkillStart(Creature creature, SkillEntity skill)
    {
        if (skill.KeepStartFired) return;
        skill.KeepStartFired = true;
        _world.Passives.DispatchEvent(PassiveTriggerType.OnKeepSkillStart, creature, creature);
    }

    public void StopCast(int uid)
    {
        if (Skills.GetCurrentSkill(uid) is { } skill) skill.Cast.Stop();
    }

    /// <summary>The reach of the chosen skill; the largest float without one.</summary>
    public float GetAttackRange(Creature creature) => Skills.GetChosenSkill(creature.Uid)?.AttackRange ?? float.MaxValue;

    /// <summary>The reach of the creature's collect tools: the longer of its tree and its stone skill's range; 0 with neither.</summary>
    public float GetMaxAttackRange(Creature creature) =>
        MathF.Max(0f, MathF.Max(Skills.FindSkillByType(creature.Uid, SkillType.CollectTree)?.AttackRange ?? 0f, Skills.FindSkillByType(creature.Uid, SkillType.CollectStone)?.AttackRange ?? 0f));

    public static bool IsFriendlyCondition(SkillEntity skill) => FindEnemyService.IsFriendly((SelectConditionType)skill.SelectCondition.Type);

    public static int TargetAt(int[] uids, int count, int index) => count == 1 ? uids[0] : uids[((index % uids.Length) + uids.Length) % uids.Length];

    public static Vector2 TargetPositionAt(Vector2[] positions, int count, int index) =>
        count == 1 ? positions[0] : positions[((index % positions.Length) + positions.Length) % positions.Length];

    public void PrepareCastTargets(Creature caster, Creature target, SkillEntity skill)
    {
        var cond = skill.SelectCondition;
        var rule = (SelectConditionType)cond.Type;
        var n = _world.Search.SearchByCondition(caster, rule, skill.AttackRange, target.Uid, out var found);
        // A heal, a rite or a rally is cast in the fight but lands on whom its rule picked, not on the foe.
        if (FindEnemyService.PicksOwnSide(rule) && found is not null && rule is not (SelectConditionType.AllFriend or SelectConditionType.RangeFriend))
        {
            target = found;
            skill.Cast.TargetUids[0] = found.Uid;
        }
        ComputeTargetPositions(n, skill, target ?? found, _world.Search.SharedResults, caster.Position, skill.Cast.TargetUids, skill.Cast.TargetPositions);
        skill.Cast.TargetCount = n;
    }

    /// <summary>Fills the 12 target slots from the search: empty slots take the camera point, or random points in reach for follow and area bullets.</summary>
    public void ComputeTargetPositions(int n, SkillEntity skill, Creature? primary, Creature?[] list, Vector2 origin, int[] uids, Vector2[] positions)
    {
        var kind = skill.BulletId >= 1 && _world.Tables.Bullet.Get(skill.BulletId, log: false) is { } row ? BulletRules.Type(row) : BulletType.None;
        var pattern = BulletPattern.KindOf(kind);
        var randomFill = kind != BulletType.None && pattern is BulletPatternKind.Follow or BulletPatternKind.Area;
        if (n == 0 && primary is not null)
        {
            if (pattern == BulletPatternKind.Follow && kind != BulletType.None)
            {
                for (var i = 0; i < uids.Length; i++)
                {
                    positions[i] = primary.Position;
                    if (i > 0) uids[i] = primary.Uid;
                }
                return;
            }
            if (pattern != BulletPatternKind.Area || kind == BulletType.None)
            {
                positions[0] = primary.Position;
                return;
            }
        }
        if (primary is not null) positions[0] = primary.Position;
        for (var i = 1; i < uids.Length; i++)
        {
            var c = i - 1 < list.Length ? list[i - 1] : null;
            uids[i] = c?.Uid ?? 0;
            positions[i] = c?.Position ?? _world.CameraPoint;
            if (randomFill && i >= n) positions[i] = origin + skill.AttackRange * _world.RandomInUnitCircle();
        }
    }

    /// <summary>Spawns a cast's bullets in the pattern of the bullet's kind (queued to the bullet generator).</summary>
    public void SpawnBullets(int bulletId, int count, Creature caster, SkillEntity skill, int[] uids, Vector2[] positions, Vector2 origin, int castSerial)
    {
        if (bulletId < 1 || _world.Tables.Bullet.Get(bulletId) is not { } row) return;
        if (PlaneMath.IsZero(origin)) origin = caster.Position;
        var kind = BulletRules.Type(row);
        switch (BulletPattern.KindOf(kind))
        {
            case BulletPatternKind.Fan or BulletPatternKind.Follow:
            {
                var d = PlaneMath.Normalized(positions[0] - origin);
                var n = BulletPattern.FanAngles(count, skill.ArcRange, _angles);
                var follow = BulletPattern.KindOf(kind) == BulletPatternKind.Follow;
                for (var k = 0; k < n; k++)
                {
                    var a = _angles[k];
                    var facing = k == 0 ? BulletRules.BaseAngle(row) : a + (follow ? BulletRules.BaseAngle(row) : 0);
                    var end = origin + PlaneMath.Rotate(d, a);
                    SpawnBulletFrom(caster, skill, bulletId, TargetAt(uids, count, k), end, origin, facing, BulletPattern.RotateOffset(count, k + 1), castSerial);
                }
                break;
            }
            case BulletPatternKind.Ring:
                for (var k = 1; k <= count; k++)
                    SpawnBulletFrom(caster, skill, bulletId, uids[0], positions[0], origin, 0, BulletPattern.RotateOffset(count, k), castSerial);
                break;
            default:
                for (var k = 1; k <= count; k++)
                    SpawnBulletFrom(caster, skill, bulletId, TargetAt(uids, count, k - 1), TargetPositionAt(positions, count, k - 1), origin, 0,
                        BulletPattern.RotateOffset(count, k), castSerial);
                break;
        }
    }

    public void SpawnBulletFrom(Creature caster, SkillEntity skill, int bulletId, int targetUid, Vector2 end, Vector2 start, float angle, int rotateOffset, int castSerial)
    {
        if (!caster.IsAlive || !_world.Contains(caster)) return;
        if (PlaneMath.IsZero(start)) start = caster.Position;
        var row = _world.Tables.Bullet.Get(bulletId, log: false);
        if (row is not null && BulletRules.Type(row) is not (BulletType.FollowTargetAndTurnAround or BulletType.FollowTargetAndLockObj))
        {
            var dir = end - start;
            angle = dir.Length() > 1e-5f ? PlaneMath.Angle(dir) : 0f;
        }
        _world.Generator.Enqueue(new BulletRequest
        {
            TargetUid = targetUid, BulletId = bulletId, Skill = skill, CasterUid = caster.Uid, CastSerial = castSerial,
            Start = start, End = end, Angle = angle, RotateOffset = rotateOffset,
        });
    }

    private readonly int[] _scratchUids = new int[SkillStateManager.SlotCount];
    private readonly Vector2[] _scratchPositions = new Vector2[SkillStateManager.SlotCount];

    /// <summary>
    /// Fires a direct-cast skill (kinds 21, 22, 24) at a point without a cast: a temporary skill of the caster (or of
    /// the entity itself) with an optional damage bonus in percent, targets by its condition around the entity, its
    /// bullets from the point. The temporary skill goes when its last bullet ends. False for other kinds.
    /// </summary>
    public bool CastSkillAt(Creature entity, int skillId, int level, Vector2 point, float damageBonus, Creature? caster = null)
    {
        var owner = caster ?? entity;
        var param = _world.Tables.SkillParams.Get(skillId);
        var config = _world.Tables.Skill.Get(skillId);
        if (param is null || config is null) return false;
        var skill = Skills.RentTemporary(owner.Uid, skillId, level, param, config, param.IsDefaultSkill == 1 ? 1 : 2);
        if (damageBonus != 0f) skill.DamageBonus = damageBonus;
        if (!skill.IsDirectCast)
        {
            Skills.Release(skill);
            return false;
        }
        Array.Clear(_scratchUids);
        Array.Clear(_scratchPositions);
        var type = (SelectConditionType)skill.SelectCondition.Type;
        Creature? primary;
        int n;
        if (FindEnemyService.IsFriendly(type))
        {
            n = _world.Search.SearchByCondition(owner, type, skill.AttackRange, entity.Uid, out _);
            primary = entity;
        }
        else
        {
            n = _world.Search.SearchByCondition(owner, type, skill.AttackRange, 0, out primary);
            _scratchUids[0] = primary?.Uid ?? 0;
            _scratchPositions[0] = primary?.Position ?? point;
        }
        ComputeTargetPositions(n, skill, primary, _world.Search.SharedResults, entity.Position, _scratchUids, _scratchPositions);
        SpawnBullets(skill.BulletId, skill.BulletCount, owner, skill, _scratchUids, _scratchPositions, point, 0);
        BattleKindRecorder.Record(BattleKindGroup.Skill, (int)skill.Kind);
        Skills.Release(skill);
        return true;
    }

    /// <summary>
    /// A skill-tree node on a team member: the node's upgrades on its target skill when the member has it, else the
    /// target skill is learned at level 1 (its upgrades wait for a later node of the same skill).
    /// </summary>
    /// <param name="upgradeOf">The SkillTree_Skillparam row of an id; an id without a row ends the upgrades.</param>
    public void ApplySkillTreeNode(Creature member, int targetSkillId, string upgradeIds, Func<int, (int Type, float Value, string Text)?> upgradeOf)
    {
        if (Skills.FindSkill(member.Uid, targetSkillId) is { } skill)
        {
            ApplySkillTreeUpgrades(skill, upgradeIds, upgradeOf);
        }
        else
        {
            if (targetSkillId == 0) return;
            Skills.AddSkill(member.Uid, targetSkillId, 1, 2);
            Skills.SelectBestSkill(member, false);
            RenumberSkillSlots(member.Uid);
        }
        // A quicker or a new summoning skill has more of its summons out at once.
        _world.ReadySummonsOf(member);
    }

    public static void ApplySkillTreeUpgrades(SkillEntity skill, string upgradeIds, Func<int, (int Type, float Value, string Text)?> upgradeOf)
    {
        if (string.IsNullOrEmpty(upgradeIds)) return;
        foreach (var part in upgradeIds.Split(','))
        {
            if (!int.TryParse(part.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id)) continue;
            if (upgradeOf(id) is not { } up) return;
            skill.ApplyUpgrade(up.Type, up.Value, up.Text);
        }
    }

    /// <summary>Energy slots 2, 3, ... in list order, skipping the attack, collect and default skills.</summary>
    public void RenumberSkillSlots(int uid)
    {
        if (Skills.GetSkills(uid) is not { } list) return;
        var slot = 2;
        foreach (var s in list)
        {
            if (s.IsDefault || s.Kind is SkillType.AttackSkill or SkillType.CollectTree or SkillType.CollectStone) continue;
            s.EnergySlot = slot++;
        }
    }

    /// <summary>A cast's hit without bullets: buffs, damage and the hit colour on the target.</summary>
    public void ApplyHit(SkillEntity skill, int targetUid)
    {
        ApplySkillBuffs(skill, targetUid);
        ApplySkillDamage(skill, targetUid, 0);
        PlayHitColor(targetUid, skill.HitDisplayId);
        PlayHitEffect(targetUid, skill.Config.TargetEffectId, skill.OwnerUid);
        _world.PlaySound(skill.Config.TargetAudioId);
    }

    /// <summary>A bullet touched a target.</summary>
    public void ApplyBulletHit(Bullet bullet, int targetUid)
    {
        ApplySkillBuffs(bullet.Skill, targetUid);
        ApplySkillDamage(bullet.Skill, targetUid, bullet.BulletId);
        PlayHitColor(targetUid, bullet.Skill.HitDisplayId);
        PlayHitEffect(targetUid, bullet.Row.HitEffectId > 0 ? bullet.Row.HitEffectId : bullet.Skill.Config.TargetEffectId, bullet.Skill.OwnerUid);
    }

    public void ApplySkillBuffs(SkillEntity skill, int targetUid)
    {
        var p = skill.Params;
        if (p.BuffIdLevels is not null)
        {
            if (skill.IsDirectCast) _world.BuffData.AddRowBuffs(-1, targetUid, p.BuffIds(1), p.BuffTargets(1), direct: true);
            else _world.BuffData.AddRowBuffs(skill.OwnerUid, targetUid, p.BuffIds(skill.BuffLevel), p.BuffTargets(skill.BuffLevel));
        }
        if (skill.ExtraBuffs.Count > 0) _world.BuffData.AddBuffList(skill.OwnerUid, targetUid, skill.ExtraBuffs);
    }

    public int ApplySkillDamage(SkillEntity skill, int targetUid, int bulletId)
    {
        if (skill.Kind is SkillType.EnvironmentNormalSkill or SkillType.EnvironmentThreeBulletSkill)
            return _world.Damage.CalcDamageByEnvSkill(targetUid, skill);
        return _world.TryGet(skill.OwnerUid, out var source) ? _world.Damage.CalcDamageBySkill(source, targetUid, skill, bulletId) : -1;
    }

    /// <summary>The hit's effect on the target's body, tagged with the caster.</summary>
    public void PlayHitEffect(int uid, int effectId, int fromUid)
    {
        if (effectId > 0 && _world.TryGet(uid, out var c)) c.Body?.PlayEffect(effectId, fromUid, null);
    }

    private readonly int[] _effectParams = new int[5];

    /// <summary>
    /// A cast's effect at a point: at the point for a bullet that shows its effect at its target, else at the
    /// caster, turned toward the point; it lasts the given seconds (its row's own time when 0 or below).
    /// </summary>
    public void PlayAreaEffect(Creature? entity, int skillId, int effectId, float seconds, int bulletId, Vector2 point, int extra, float scale)
    {
        if (entity is null || effectId <= 0) return;
        var atTarget = bulletId >= 1 && _world.Tables.Bullet.Get(bulletId, log: false) is { StartAtPoint: true };
        var d = point - entity.Position;
        _effectParams[0] = skillId;
        _effectParams[1] = (int)MathF.Ceiling(MathF.Atan2(d.Y, d.X) * (180f / MathF.PI) - 45f);
        _effectParams[2] = (int)MathF.Ceiling(d.Length());
        _effectParams[3] = entity.Uid;
        _effectParams[4] = extra;
        var at = atTarget ? point : entity.Position;
        _world.PlayEffectWithTargets(effectId, new Vector3(at, 0f), seconds, _effectParams, scale);
    }

    public void PlayHitColor(int uid, int id)
    {
        if (id > 0 && _world.TryGet(uid, out var c)) c.Body?.PlayColorEffect(id);
    }
}
