using TamselFramework;

namespace TamselScript.Battle;

/// <summary>
/// The skills of a battle's creatures: each creature's list, the free list of released skills, the running cast
/// and the chosen next skill per creature.
/// </summary>
public sealed class SkillFactory
{
    private readonly BattleWorld _world;
    private readonly Stack<SkillStateManager> _freeCasts = new();

    public SkillFactory(BattleWorld world) => _world = world;

    public Dictionary<int, List<SkillEntity>> SkillsByCreature { get; } = new();
    public List<SkillEntity> FreeSkills { get; } = new();
    public Dictionary<int, SkillEntity> ActiveCasts { get; } = new();
    public Dictionary<int, SkillEntity> ChosenSkills { get; } = new();

    public List<SkillEntity>? GetSkills(int uid) => SkillsByCreature.GetValueOrDefault(uid);
    public SkillEntity? GetCurrentSkill(int uid) => ActiveCasts.GetValueOrDefault(uid);
    public SkillEntity? GetChosenSkill(int uid) => ChosenSkills.GetValueOrDefault(uid);
    public void SetChosenSkill(int uid, SkillEntity skill) => ChosenSkills[uid] = skill;

    /// <summary>The skills of a creature's skill group, slot 0 (the default skill, energy slot 1) to slot 3.</summary>
    public void CreateCreatureSkills(Creature creature)
    {
        if (!SkillsByCreature.ContainsKey(creature.Uid)) SkillsByCreature[creature.Uid] = new List<SkillEntity>();
        var groupId = _world.Tables.Role.Get(creature.Data.ProtoRoleId, log: false)?.ConfigId ?? creature.ConfigId;
        if (_world.Tables.SkillGroup.Get(groupId, log: false) is not { } group)
        {
            GameEntry.LogError(LogCategory.Actor, "{0} 未配置技能组 ", groupId);
            return;
        }
        var slots = new[] { group.Slot0SkillArray, group.Slot1SkillArray, group.Slot2SkillArray, group.Slot3SkillArray };
        for (var slot = 0; slot < slots.Length; slot++)
        {
            var ids = slots[slot];
            if (ids is null || ids.Length == 0) continue;
            const int level = 1;
            var id = ids[Math.Min(level, ids.Length) - 1];
            if (id != 0) AddSkill(creature.Uid, id, level, slot + 1);
        }
    }

    /// <summary>Adds a skill once per id; a skill without both rows is logged and not added.</summary>
    public SkillEntity? AddSkill(int uid, int skillId, int level, int energySlot)
    {
        if (!SkillsByCreature.TryGetValue(uid, out var list)) return null;
        foreach (var s in list) if (s.SkillId == skillId) return s;
        var param = _world.Tables.SkillParams.Get(skillId);
        var config = _world.Tables.Skill.Get(skillId);
        if (param is null || config is null) return null;
        SkillEntity skill;
        if (FreeSkills.Count > 0)
        {
            skill = FreeSkills[^1];
            FreeSkills.RemoveAt(FreeSkills.Count - 1);
        }
        else skill = new SkillEntity();
        // The default skill keeps slot 1 whatever group slot it sits in.
        skill.Init(uid, skillId, level, param, config, param.IsDefaultSkill == 1 ? 1 : Math.Max(energySlot, 2));
        skill.Cast = _freeCasts.Count > 0 ? _freeCasts.Pop() : new SkillStateManager(_world);
        skill.Cast.Bind(skill);
        list.Add(skill);
        return skill;
    }

    /// <summary>Drops a creature's skills, their casts back to the pool, and its selections.</summary>
    public void RemoveCreatureSkills(int uid)
    {
        ClearSelection(uid);
        if (!SkillsByCreature.Remove(uid, out var list)) return;
        foreach (var s in list)
        {
            s.Cast.Release();
            _freeCasts.Push(s.Cast);
            s.Cast = null!;
            FreeSkills.Add(s);
        }
    }

    /// <summary>
    /// Picks the creature's next skill: among its enabled, non-collect skills those whose energy and cooldown are
    /// ready, and the default skill always; a skill with odds is skipped when the draw falls below them. The
    /// highest slot wins, on equal slots the later skill.
    /// </summary>
    public void SelectBestSkill(Creature creature, bool startClocks)
    {
        if (!SkillsByCreature.TryGetValue(creature.Uid, out var list) || list.Count == 0) return;
        SkillEntity? best = null;
        var now = _world.Time;
        foreach (var skill in list)
        {
            if (skill.Kind is SkillType.CollectTree or SkillType.CollectStone || !skill.Enabled) continue;
            if (startClocks && skill.LastCastTime < 0 && creature.Side != CreateType.Team) skill.LastCastTime = now;
            var cost = skill.EnergyCost;
            var energy = cost == 0 || creature.GetEnergy(skill.EnergySlot) >= cost;
            var cooled = now > skill.LastCastTime + skill.Cooldown;
            if (skill.Odds >= 1 && _world.Random.NextPercent() < skill.Odds) continue;
            if (!((energy && cooled) || skill.IsDefault)) continue;
            if (best is null || skill.EnergySlot >= best.EnergySlot) best = skill;
        }
        if (best is null) return;
        SetChosenSkill(creature.Uid, best);
        creature.InvokeDetectCircle(true, best.AttackRange);
    }

    /// <summary>Registers a running cast; a second one of the same creature is logged and the first stays.</summary>
    public void RegisterActiveCast(SkillEntity skill)
    {
        if (ActiveCasts.TryGetValue(skill.OwnerUid, out var running))
        {
            GameEntry.LogError(LogCategory.Actor, "重复使用技能{0}，bug bug 正在使用的技能{1}  {2}", skill.SkillId, running.SkillId, (int)running.Cast.CurrentState);
            return;
        }
        ActiveCasts[skill.OwnerUid] = skill;
    }

    public void EndActiveCast(int uid, SkillEntity skill)
    {
        if (ActiveCasts.TryGetValue(uid, out var running) && ReferenceEquals(running, skill)) ActiveCasts.Remove(uid);
    }

    public void ClearSelection(int uid)
    {
        ChosenSkills.Remove(uid);
        ActiveCasts.Remove(uid);
    }

    /// <summary>Stops the creature's running cast, when it has one.</summary>
    public void StopAllCasts(Creature creature)
    {
        if (GetCurrentSkill(creature.Uid) is { } skill) skill.Cast.Stop();
    }

    public SkillEntity? FindSkillByType(int uid, SkillType kind)
    {
        if (GetSkills(uid) is not { } list) return null;
        foreach (var s in list) if (s.Kind == kind) return s;
        return null;
    }

    public SkillEntity? FindSkill(int uid, int skillId)
    {
        if (GetSkills(uid) is not { } list) return null;
        foreach (var s in list) if (s.SkillId == skillId) return s;
        return null;
    }
}
